using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>The one shader of the 3D pass: Lambert light per vertex, linear distance fog per pixel.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 matParams;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = colDiffuse * vertexColor;
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse + vec3(matParams.x));
            fragColor = vec4(mix(lit, base.rgb, matParams.y), base.a);
            fragWorld = world.xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 matParams;
        out vec4 finalColor;
        void main()
        {
            float d = distance(fragWorld, cameraPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0) * matParams.z;
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _cameraPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _matParams;
    private Vector4 _lastParams = new(float.NaN);

    public SceneShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the scene shader did not compile (GLSL 330 needed)");
        }

        _lightDir = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        _cameraPos = Raylib_cs.Raylib.GetShaderLocation(Shader, "cameraPos");
        _fogColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogRange");
        _matParams = Raylib_cs.Raylib.GetShaderLocation(Shader, "matParams");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The raylib material every draw goes through; its diffuse colour is set per draw.</summary>
    public Material Material;

    /// <summary>Sets the per-frame light, camera and fog values.</summary>
    public void SetFrame(Vector3 towardsLight, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        SetVec3(_lightDir, towardsLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_cameraPos, cameraPos);
        SetVec3(_fogColor, fogColor);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
        _lastParams = new Vector4(float.NaN);
    }

    /// <summary>Sets the colour and material switches of the next draw: emission, unlit (0/1), fog weight (0/1).</summary>
    public void SetMaterial(Rendering.Color color, float emission, bool unlit, bool fog)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            GpuMesh.ToByte(color.R), GpuMesh.ToByte(color.G), GpuMesh.ToByte(color.B), GpuMesh.ToByte(color.A));
        var p = new Vector4(emission, unlit ? 1f : 0f, fog ? 1f : 0f, 0f);
        if (p != _lastParams)
        {
            _lastParams = p;
            Raylib_cs.Raylib.SetShaderValue(Shader, _matParams, &p, ShaderUniformDataType.Vec4);
        }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Unloads the shader too, since it is not raylib's default one.
        Raylib_cs.Raylib.UnloadMaterial(Material);
    }
}
