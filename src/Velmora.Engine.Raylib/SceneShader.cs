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
    private readonly int _mvp;
    private readonly int _matModel;
    private readonly int _matNormal;
    private readonly int _colDiffuse;
    private readonly int _vertexColor;
    private Matrix4x4 _viewProjection;
    private Vector4 _lastParams = new(float.NaN);
    private Vector4 _lastColor = new(float.NaN);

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
        _mvp = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
        _matModel = Raylib_cs.Raylib.GetShaderLocation(Shader, "matModel");
        _matNormal = Raylib_cs.Raylib.GetShaderLocation(Shader, "matNormal");
        _colDiffuse = Raylib_cs.Raylib.GetShaderLocation(Shader, "colDiffuse");
        _vertexColor = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    public Shader Shader { get; }

    /// <summary>Binds the shader and sets the frame's camera, light and fog; draws follow until <see cref="End"/>.</summary>
    /// <remarks>Draws go straight to GL (one program bind per frame), not through raylib's DrawMesh.</remarks>
    public void Begin(in Matrix4x4 viewProjection, Vector3 towardsLight, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        _viewProjection = viewProjection;
        Rlgl.EnableShader(Shader.Id);
        SetVec3(_lightDir, towardsLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        SetVec3(_cameraPos, cameraPos);
        SetVec3(_fogColor, fogColor);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        // Meshes without colours read this constant instead of an array.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(_vertexColor, &white, (int)ShaderAttributeDataType.Vec4, 4);
        _lastParams = new Vector4(float.NaN);
        _lastColor = new Vector4(float.NaN);
    }

    /// <summary>Sets the colour and material switches of the next draws: emission, unlit, fog.</summary>
    public void SetMaterial(Rendering.Color color, float emission, bool unlit, bool fog)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (c != _lastColor)
        {
            _lastColor = c;
            Rlgl.SetUniform(_colDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        }

        var p = new Vector4(emission, unlit ? 1f : 0f, fog ? 1f : 0f, 0f);
        if (p != _lastParams)
        {
            _lastParams = p;
            Rlgl.SetUniform(_matParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>Draws one uploaded mesh part with a model matrix (row-vector, game axes).</summary>
    public void Draw(in Raylib_cs.Mesh part, in Matrix4x4 model)
    {
        if (part.VaoId == 0 || !Rlgl.EnableVertexArray(part.VaoId))
        {
            return;
        }

        Rlgl.SetUniformMatrix(_mvp, CameraMatrices.ToRaylib(model * _viewProjection));
        Rlgl.SetUniformMatrix(_matModel, CameraMatrices.ToRaylib(model));
        // Normals take the inverse transpose; for the GL side that is the inverse of the row-vector matrix.
        if (!Matrix4x4.Invert(model, out Matrix4x4 inverse))
        {
            inverse = Matrix4x4.Identity;
        }

        Rlgl.SetUniformMatrix(_matNormal, inverse);
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
