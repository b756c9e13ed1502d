using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>The one shader of the 3D pass: Lambert light and linear fog by depth along the view per vertex, drawn instanced.</summary>
/// <remarks>
/// Each instance brings its model matrix, normal matrix and colour from an <see cref="InstanceBuffer"/>, so a whole
/// group of meshes that share a mesh and material switches goes out in one draw call. The software rasteriser spends
/// its time per pixel, so a pixel only clamps the fog and mixes it in; <see cref="RenderList"/> measures the fog the
/// same way when it leaves out what the fog hides.
/// </remarks>
internal sealed unsafe class SceneShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceModel;
        in mat3 instanceNormal;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec4 matParams;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            vec4 base = instanceColor * vertexColor;
            float diffuse = max(dot(n, lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse + vec3(matParams.x));
            fragColor = vec4(mix(lit, base.rgb, matParams.y), base.a);
            gl_Position = viewProjection * world;
            // Depth along the view is linear across a triangle, so the fog's ramp interpolates exactly and only its
            // clamp is left to each pixel; an orthographic view (w always 1) measures the distance instead.
            bool orthographic = viewProjection[0][3] == 0.0 && viewProjection[1][3] == 0.0 && viewProjection[2][3] == 0.0;
            float depth = orthographic ? distance(world.xyz, cameraPos) : gl_Position.w;
            fragFog = (depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001) * matParams.z;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    private const int GlFloat = 0x1406;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _cameraPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _matParams;
    private readonly int _viewProjection;
    private readonly int _vertexColor;
    private readonly int _instanceModel;
    private readonly int _instanceNormal;
    private readonly int _instanceColor;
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
        _viewProjection = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewProjection");
        _vertexColor = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        _instanceModel = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceModel");
        _instanceNormal = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceNormal");
        _instanceColor = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        if (_instanceModel < 0 || _instanceNormal < 0 || _instanceColor < 0)
        {
            throw new InvalidOperationException("the scene shader lost its instance attributes");
        }
    }

    public Shader Shader { get; }

    /// <summary>Binds the shader and sets the frame's camera, light and fog; draws follow until <see cref="End"/>.</summary>
    /// <remarks>Draws go straight to GL (one program bind per frame), not through raylib's DrawMesh.</remarks>
    public void Begin(in Matrix4x4 viewProjection, Vector3 towardsLight, Vector3 lightColor, Vector3 ambient, Vector3 cameraPos, Vector3 fogColor, Vector2 fogRange)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, CameraMatrices.ToRaylib(viewProjection));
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
    }

    /// <summary>Sets the material switches of the next draws: emission, unlit, fog.</summary>
    public void SetMaterial(in Vector4 materialParams)
    {
        if (materialParams != _lastParams)
        {
            _lastParams = materialParams;
            Vector4 p = materialParams;
            Rlgl.SetUniform(_matParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>Draws one uploaded mesh part once for each of a run of instances in the bound instance buffer.</summary>
    public void DrawInstances(in Raylib_cs.Mesh part, uint instanceBuffer, int first, int count)
    {
        if (count <= 0 || part.VaoId == 0 || !Rlgl.EnableVertexArray(part.VaoId))
        {
            return;
        }

        // The vertex array remembers these pointers; they are set again for every run because the offset moves.
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int stride = InstanceData.Size;
        int offset = first * stride;
        for (int column = 0; column < 4; column++)
        {
            Attribute((uint)(_instanceModel + column), 4, stride, offset + InstanceData.ModelOffset + column * 16);
        }

        for (int column = 0; column < 3; column++)
        {
            Attribute((uint)(_instanceNormal + column), 3, stride, offset + InstanceData.NormalOffset + column * 12);
        }

        Attribute((uint)_instanceColor, 4, stride, offset + InstanceData.ColorOffset);
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
