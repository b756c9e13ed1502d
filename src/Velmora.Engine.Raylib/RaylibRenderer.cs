using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Camera = Velmora.Engine.Rendering.Camera;
using Color = Velmora.Engine.Rendering.Color;
using Material = Velmora.Engine.Rendering.Material;
using Mesh = Velmora.Engine.Rendering.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a scene with raylib into the bound render target: the 3D world through the main camera
/// (lit, fogged, blob shadows, sprites, particles), then the canvases scaled from 1080×1920 canvas pixels.
/// </summary>
/// <remarks>
/// Needs an open raylib window (a GL context) when built. Meshes are uploaded on first draw and kept in
/// <see cref="Mesh.BackendHandle"/>; ones no scene has drawn for a while are unloaded again.
/// </remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    private const int UnusedFramesBeforeUnload = 600;

    private const float ShadowLift = 0.015f;
    private const float SpriteLift = 0.01f;
    private const float ShadowFadeHeight = 5f;

    private readonly SceneShader _shader;
    private readonly TextPainter _text;
    private readonly UiPainter _ui;
    private readonly List<GpuMesh> _uploaded = new();
    private readonly GpuMesh[] _shapeMeshes = new GpuMesh[Enum.GetValues<SpriteShape>().Length];
    private readonly GpuMesh _blob;
    private readonly GpuMesh _cube;
    private readonly InstanceBuffer _instances = new();
    private readonly List<Batch> _opaqueBatches = new();
    private readonly List<Batch> _blendBatches = new();
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentDepth = new float[64];
    private int _transparentCount;
    private Hidden[] _hidden = new Hidden[64];
    private int _hiddenCount;

    // Meshes the fog does not touch this frame: offset from the camera and radius.
    private Vector4[] _clear = new Vector4[16];
    private int _clearCount;
    private bool _fogHides;
    private float _fogEnd;
    private InstanceData[] _pending = new InstanceData[256];
    private int[] _pendingBatch = new int[256];
    private int _pendingCount;
    private long _frame;
    private bool _disposed;

    // Per-frame camera state used by the culling test.
    private Vector3 _camPos;
    private Quaternion _camInverse;
    private float _tanX;
    private float _tanY;
    private bool _ortho;
    private float _orthoX;
    private float _orthoY;
    private float _near;
    private float _far;

    public RaylibRenderer(Log log)
        : this(log, FontAtlas.Build())
    {
    }

    /// <summary>Makes the renderer with a font atlas already built (off the GL thread), or none for raylib's own font.</summary>
    internal RaylibRenderer(Log log, FontAtlas? font)
    {
        _shader = new SceneShader();
        _text = new TextPainter(log, font);
        _ui = new UiPainter(_text);
        _blob = GpuMesh.Upload(MeshBuilder.Disc("blob shadow", 1f, 32, new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)));
        _cube = GpuMesh.Upload(MeshBuilder.Box("particle", Vector3.One));
        TargetWidth = (int)Canvas.Width;
        TargetHeight = (int)Canvas.Height;
    }

    /// <summary>Width in pixels of the target the canvas is scaled into.</summary>
    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>Whether back faces of meshes are culled (meshes wind clockwise seen from outside, in game axes).</summary>
    public bool CullBackFaces { get; set; } = true;

    /// <summary>Meshes drawn in the last frame (after culling, shadows, sprites and particles included), for figures.</summary>
    public int LastMeshDraws { get; private set; }

    /// <summary>GL draw calls of the last frame's 3D pass, for figures.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Whether meshes that share a mesh and material switches go out in one instanced draw; off, every one is its own
    /// draw in scene order (the reference picture the batched one is compared with).
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>Tells the renderer the pixel size of the target it draws into.</summary>
    public void SetTargetSize(int width, int height)
    {
        TargetWidth = Math.Max(1, width);
        TargetHeight = Math.Max(1, height);
    }

    public void Render(Scene scene)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frame++;
        LastMeshDraws = 0;
        LastDrawCalls = 0;
        Camera? cam = scene.MainCamera;
        Raylib_cs.Raylib.ClearBackground(UiPainter.ToRl(cam?.Background ?? Color.Black, 1f));
        // 2D triangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        if (cam != null)
        {
            Draw3D(scene, cam);
        }

        Rlgl.PushMatrix();
        Rlgl.Scalef(TargetWidth / Canvas.Width, TargetHeight / Canvas.Height, 1f);
        _ui.Draw(scene);
        Rlgl.PopMatrix();
        if (_frame % UnusedFramesBeforeUnload == 0)
        {
            DropUnused();
        }
    }

    private void Draw3D(Scene scene, Camera cam)
    {
        // Whatever raylib batched so far goes out before the 3D draws, which go straight to GL.
        Rlgl.DrawRenderBatchActive();
        SceneObject camObj = cam.Owner;
        _camPos = camObj.Position;
        Quaternion camRot = camObj.Rotation;
        _camInverse = Quaternion.Inverse(camRot);
        SetCullingVolume(cam);
        Matrix4x4 viewProjection = CameraMatrices.View(_camPos, camRot) * CameraMatrices.Projection(cam);

        Lighting light = scene.Lighting;
        Fog fog = scene.Fog;
        Vector3 towardsLight = light.Direction.LengthSquared() > 1e-12f ? -Vector3.Normalize(light.Direction) : Vector3.UnitY;
        bool fogOn = fog.Enabled;
        // Past the fog's end everything fogged is the fog's colour; when the sky is that colour too it cannot be seen.
        _fogHides = fogOn && fog.End > fog.Start && SameOnScreen(fog.Color, cam.Background);
        _fogEnd = fog.End;

        // Everything the frame draws is gathered first, so that all instances go to the GPU in one upload.
        _instances.Clear();
        _opaqueBatches.Clear();
        _blendBatches.Clear();
        int transparentCount = GatherOpaque(scene.Renderers, fogOn);
        GatherShadows(scene.Renderers, fogOn);
        GatherTransparent(transparentCount, fogOn);
        GatherSprites(scene.Sprites, camRot, fogOn);
        GatherParticles(scene.ParticleEmitters, fogOn);
        _instances.Upload();

        Rlgl.EnableDepthTest();
        _shader.Begin(
            viewProjection,
            towardsLight,
            Rgb(light.Color),
            Rgb(light.Ambient),
            _camPos,
            Rgb(fog.Color),
            new Vector2(fog.Start, fog.End));
        if (CullBackFaces)
        {
            Rlgl.EnableBackfaceCulling();
        }

        // Opaque meshes cover what is behind them, so they skip the blend's read of the target.
        Rlgl.DisableColorBlend();
        DrawBatches(_opaqueBatches, blended: false);
        Rlgl.EnableColorBlend();
        DrawBatches(_opaqueBatches, blended: true);
        Rlgl.DisableBackfaceCulling();
        // Shadows, see-through meshes, sprites and particles blend over the opaque world in this order.
        Rlgl.DisableDepthMask();
        DrawBatches(_blendBatches, blended: null);
        Rlgl.EnableDepthMask();
        _shader.End();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Groups the shown opaque meshes by mesh and material switches; see-through ones are kept aside for sorting.</summary>
    private int GatherOpaque(List<MeshRenderer> renderers, bool fogOn)
    {
        _transparentCount = 0;
        _pendingCount = 0;
        _hiddenCount = 0;
        _clearCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Enabled || !r.Owner.ActiveInHierarchy)
            {
                continue;
            }

            // Counts as in use while shown, even out of view, so it is not dropped and uploaded again.
            GpuMesh gpu = Upload(r.Mesh);
            gpu.LastUsed = _frame;
            Matrix4x4 model = ModelOf(r);
            if (!Visible(r.Mesh, model, out float depth, out Vector3 center, out float radius))
            {
                continue;
            }

            float distance = Vector3.Distance(center, _camPos);
            bool fogged = fogOn && !r.Material.Unlit;
            if (fogged && _fogHides && distance - radius >= _fogEnd)
            {
                // Wholly past the fog's end it is the fog's colour, the same as the sky, unless it stands in front of
                // something the fog does not touch; that is only known once every mesh has been seen.
                if (_hiddenCount == _hidden.Length)
                {
                    Array.Resize(ref _hidden, _hiddenCount * 2);
                }

                _hidden[_hiddenCount++] = new Hidden { Renderer = r, Model = model, Depth = depth, Center = center, Radius = radius, Distance = distance };
                continue;
            }

            if (!fogged)
            {
                if (_clearCount == _clear.Length)
                {
                    Array.Resize(ref _clear, _clearCount * 2);
                }

                _clear[_clearCount++] = new Vector4(center - _camPos, radius);
            }

            Accept(r, model, depth, distance, fogOn);
        }

        for (int i = 0; i < _hiddenCount; i++)
        {
            ref Hidden h = ref _hidden[i];
            if (InFrontOfClear(h.Center - _camPos, h.Distance, h.Radius))
            {
                Accept(h.Renderer, h.Model, h.Depth, h.Distance, fogOn);
            }

            h.Renderer = null!;
        }

        // Each group's instances go side by side, in the order the renderers came.
        int first = _instances.Count;
        Span<Batch> batches = CollectionsMarshal.AsSpan(_opaqueBatches);
        for (int b = 0; b < batches.Length; b++)
        {
            batches[b].First = first;
            first += batches[b].Count;
            batches[b].Count = 0;
        }

        _instances.Reserve(first);
        for (int i = 0; i < _pendingCount; i++)
        {
            ref Batch batch = ref batches[_pendingBatch[i]];
            _instances[batch.First + batch.Count] = _pending[i];
            batch.Count++;
        }

        _instances.SetCount(first);
        return _transparentCount;
    }

    /// <summary>Takes a visible mesh into this frame: see-through ones aside for sorting, opaque ones into their group.</summary>
    private void Accept(MeshRenderer r, in Matrix4x4 model, float depth, float distance, bool fogOn)
    {
        GpuMesh gpu = Upload(DrawnMesh(r.Mesh, distance));
        gpu.LastUsed = _frame;
        if (r.Material.Color.A < 0.999f)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparentCount * 2);
                Array.Resize(ref _transparentDepth, _transparentCount * 2);
            }

            _transparent[_transparentCount] = r;
            // Farthest first: sorting ascending on the negated depth.
            _transparentDepth[_transparentCount] = -depth;
            _transparentCount++;
            return;
        }

        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pendingCount * 2);
            Array.Resize(ref _pendingBatch, _pendingCount * 2);
        }

        _pending[_pendingCount] = InstanceData.Of(model, r.Material.Color);
        _pendingBatch[_pendingCount] = OpaqueBatchOf(gpu, MaterialParams(r.Material, fogOn));
        _pendingCount++;
    }

    /// <summary>The mesh drawn for <paramref name="mesh"/> at this distance: its coarse stand-in once far enough.</summary>
    private static Mesh DrawnMesh(Mesh mesh, float distance) =>
        mesh.Coarse is Mesh coarse && distance >= mesh.CoarseBeyond ? coarse : mesh;

    /// <summary>
    /// Whether a sphere (relative to the camera) could cover part of an unfogged mesh behind it: the two overlap on screen
    /// when the angle between their directions is under the sum of their angular radii.
    /// </summary>
    private bool InFrontOfClear(Vector3 offset, float distance, float radius)
    {
        float near = distance - radius;
        float angle = MathF.Asin(Math.Clamp(radius / MathF.Max(distance, 1e-6f), 0f, 1f));
        for (int i = 0; i < _clearCount; i++)
        {
            Vector4 c = _clear[i];
            var clearOffset = new Vector3(c.X, c.Y, c.Z);
            float clearDistance = clearOffset.Length();
            if (clearDistance + c.W <= near)
            {
                continue;
            }

            if (c.W >= clearDistance)
            {
                return true;
            }

            float cos = Vector3.Dot(offset, clearOffset) / MathF.Max(distance * clearDistance, 1e-12f);
            float between = MathF.Acos(Math.Clamp(cos, -1f, 1f));
            if (between <= angle + MathF.Asin(c.W / clearDistance) + 1e-3f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The opaque group of a mesh and material switches in this frame, made when it is the first of its kind.</summary>
    private int OpaqueBatchOf(GpuMesh gpu, Vector4 materialParams)
    {
        if (Batching && gpu.BatchFrame == _frame)
        {
            for (int b = gpu.BatchIndex; b >= 0; b = _opaqueBatches[b].NextOfMesh)
            {
                if (_opaqueBatches[b].Params == materialParams)
                {
                    CollectionsMarshal.AsSpan(_opaqueBatches)[b].Count++;
                    return b;
                }
            }
        }

        int index = _opaqueBatches.Count;
        _opaqueBatches.Add(new Batch
        {
            Mesh = gpu,
            Params = materialParams,
            Count = 1,
            NextOfMesh = gpu.BatchFrame == _frame ? gpu.BatchIndex : -1,
        });
        gpu.BatchFrame = _frame;
        gpu.BatchIndex = index;
        return index;
    }

    private void GatherTransparent(int count, bool fogOn)
    {
        if (count == 0)
        {
            return;
        }

        Array.Sort(_transparentDepth, _transparent, 0, count);
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = _transparent[i];
            Matrix4x4 model = ModelOf(r);
            float distance = Vector3.Distance(Vector3.Transform((r.Mesh.Min + r.Mesh.Max) * 0.5f, model), _camPos);
            AddBlended(Upload(DrawnMesh(r.Mesh, distance)), MaterialParams(r.Material, fogOn)) = InstanceData.Of(model, r.Material.Color);
            _transparent[i] = null!;
        }
    }

    private void GatherShadows(List<MeshRenderer> renderers, bool fogOn)
    {
        var shadowParams = new Vector4(0f, 1f, fogOn ? 1f : 0f, 0f);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.CastsShadow || !r.Enabled || !r.Owner.ActiveInHierarchy)
            {
                continue;
            }

            Mesh mesh = r.Mesh;
            Matrix4x4 world = r.Owner.WorldMatrix;
            Vector3 center = Vector3.Transform((mesh.Min + mesh.Max) * 0.5f, world);
            Vector3 half = (mesh.Max - mesh.Min) * 0.5f * Abs(r.Owner.LossyScale);
            float bottom = center.Y - half.Y;
            // Below the floor (falling into a hole) there is no floor to shade.
            if (bottom < -0.3f)
            {
                continue;
            }

            float height = MathF.Max(0f, bottom);
            float fade = 1f - height / ShadowFadeHeight;
            if (fade <= 0f)
            {
                continue;
            }

            float spread = 1.15f * (1f + height * 0.12f);
            float rx = MathF.Max(half.X, 0.05f) * spread;
            float rz = MathF.Max(half.Z, 0.05f) * spread;
            Vector3 f = new(world.M31, 0f, world.M33);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var right = new Vector3(f.Z, 0f, -f.X);
            var model = new Matrix4x4(
                right.X * rx, 0f, right.Z * rx, 0f,
                0f, 1f, 0f, 0f,
                f.X * rz, 0f, f.Z * rz, 0f,
                center.X, ShadowLift, center.Z, 1f);
            if (!VisibleSphere(new Vector3(center.X, 0f, center.Z), MathF.Max(rx, rz), out _))
            {
                continue;
            }

            AddBlended(_blob, shadowParams) = InstanceData.Of(model, new Color(0f, 0f, 0f, 0.42f * fade));
        }
    }

    private void GatherSprites(List<Sprite> sprites, Quaternion camRot, bool fogOn)
    {
        Vector3 camRight = Vector3.Transform(Vector3.UnitX, camRot);
        Vector3 camUp = Vector3.Transform(Vector3.UnitY, camRot);
        Vector3 camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        var spriteParams = new Vector4(0f, 1f, fogOn ? 1f : 0f, 0f);
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite s = sprites[i];
            if (!s.Enabled || !s.Owner.ActiveInHierarchy)
            {
                continue;
            }

            Color c = ShapeGeometry.BaseColor(s.Shape, s.Color);
            if (c.A <= 0.002f)
            {
                continue;
            }

            Matrix4x4 model;
            if (s.Billboard)
            {
                Vector3 scale = Abs(s.Owner.LossyScale);
                float sx = s.Size.X * scale.X;
                float sy = s.Size.Y * scale.Y;
                Vector3 p = s.Owner.Position;
                // The shape's +x goes to the camera's right, its face towards the camera, its top (+z) up.
                model = new Matrix4x4(
                    camRight.X * sx, camRight.Y * sx, camRight.Z * sx, 0f,
                    -camForward.X, -camForward.Y, -camForward.Z, 0f,
                    camUp.X * sy, camUp.Y * sy, camUp.Z * sy, 0f,
                    p.X, p.Y, p.Z, 1f);
            }
            else
            {
                model = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Owner.WorldMatrix;
                // A hair above its plane, so a mark on the floor does not flicker against it.
                var up = new Vector3(model.M21, model.M22, model.M23);
                if (up.LengthSquared() > 1e-12f)
                {
                    model.Translation += Vector3.Normalize(up) * SpriteLift;
                }
            }

            Vector3 center = model.Translation;
            float radius = 0.75f * MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length());
            if (!VisibleSphere(center, radius, out _))
            {
                continue;
            }

            AddBlended(ShapeMesh(s.Shape), spriteParams) = InstanceData.Of(model, c);
        }
    }

    private void GatherParticles(List<ParticleEmitter> emitters, bool fogOn)
    {
        var particleParams = new Vector4(0.3f, 0f, fogOn ? 1f : 0f, 0f);
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter em = emitters[e];
            if (!em.Alive || !em.Owner.ActiveInHierarchy)
            {
                continue;
            }

            float t = Math.Clamp(em.Age / MathF.Max(em.Lifetime, 1e-4f), 0f, 1f);
            float size = em.Size * (1f - 0.45f * t);
            ReadOnlySpan<Vector3> positions = em.Positions;
            int n = positions.Length;
            for (int i = 0; i < n; i++)
            {
                if (!VisibleSphere(positions[i], size, out _))
                {
                    continue;
                }

                float blend = n > 1 ? i / (float)(n - 1) : 0f;
                Color c = Color.Lerp(em.Color, em.Color2, blend);
                c = c with { A = c.A * (1f - t) };
                Matrix4x4 model = Matrix4x4.CreateScale(size)
                    * Matrix4x4.CreateFromYawPitchRoll(em.Age * 4f + i, em.Age * 3f + i * 0.7f, 0f)
                    * Matrix4x4.CreateTranslation(positions[i]);
                AddBlended(_cube, particleParams) = InstanceData.Of(model, c);
            }
        }
    }

    /// <summary>A slot for one more blended instance; it joins the previous draw when that draws the same mesh the same way.</summary>
    /// <remarks>Only neighbours merge, so blended things still go out in the order they were gathered.</remarks>
    private ref InstanceData AddBlended(GpuMesh mesh, Vector4 materialParams)
    {
        mesh.LastUsed = _frame;
        int n = _blendBatches.Count;
        if (Batching && n > 0)
        {
            ref Batch last = ref CollectionsMarshal.AsSpan(_blendBatches)[n - 1];
            if (ReferenceEquals(last.Mesh, mesh) && last.Params == materialParams && last.First + last.Count == _instances.Count)
            {
                last.Count++;
                return ref _instances.Add();
            }
        }

        _blendBatches.Add(new Batch { Mesh = mesh, Params = materialParams, First = _instances.Count, Count = 1, NextOfMesh = -1 });
        return ref _instances.Add();
    }

    /// <summary>Draws the batches, or only those whose mesh has (or has not) see-through vertex colours.</summary>
    private void DrawBatches(List<Batch> batches, bool? blended)
    {
        uint buffer = _instances.Id;
        for (int b = 0; b < batches.Count; b++)
        {
            Batch batch = batches[b];
            if (blended is bool only && batch.Mesh.TranslucentVertices != only)
            {
                continue;
            }

            _shader.SetMaterial(batch.Params);
            ReadOnlySpan<Raylib_cs.Mesh> parts = batch.Mesh.Parts;
            for (int i = 0; i < parts.Length; i++)
            {
                _shader.DrawInstances(parts[i], buffer, batch.First, batch.Count);
                LastDrawCalls++;
            }

            LastMeshDraws += batch.Count;
        }
    }

    private static Vector4 MaterialParams(Material m, bool fogOn) => new(m.Emission, m.Unlit ? 1f : 0f, fogOn && !m.Unlit ? 1f : 0f, 0f);

    private static Matrix4x4 ModelOf(MeshRenderer r)
    {
        Matrix4x4 world = r.Owner.WorldMatrix;
        return r.VisualRotation.IsIdentity ? world : Matrix4x4.CreateFromQuaternion(r.VisualRotation) * world;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && !g.Unloaded)
        {
            return g;
        }

        g = GpuMesh.Upload(mesh);
        mesh.BackendHandle = g;
        _uploaded.Add(g);
        return g;
    }

    private GpuMesh ShapeMesh(SpriteShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)_shapeMeshes.Length)
        {
            i = (int)SpriteShape.Rectangle;
        }

        return _shapeMeshes[i] ??= GpuMesh.Upload(BuildShapeMesh((SpriteShape)i));
    }

    /// <summary>A shape lying in the x-z plane: the shape's top points along +z, its tones baked as vertex greys.</summary>
    private static Mesh BuildShapeMesh(SpriteShape shape)
    {
        ReadOnlySpan<ShapeVertex> tris = ShapeGeometry.Triangles(shape);
        var v = new Vector3[tris.Length];
        var n = new Vector3[tris.Length];
        var c = new Color[tris.Length];
        var idx = new int[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            ShapeVertex s = tris[i];
            v[i] = new Vector3(s.Position.X, 0f, -s.Position.Y);
            n[i] = Vector3.UnitY;
            c[i] = new Color(s.Tone, s.Tone, s.Tone, s.Alpha);
            idx[i] = i;
        }

        return new Mesh("sprite " + shape, v, n, idx, c);
    }

    private void SetCullingVolume(Camera cam)
    {
        float aspect = Canvas.Width / Canvas.Height;
        _ortho = cam.Orthographic;
        _near = cam.Near;
        _far = cam.Far;
        _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _orthoY = cam.OrthographicSize;
        _orthoX = cam.OrthographicSize * aspect;
    }

    private bool Visible(Mesh mesh, in Matrix4x4 model, out float depth, out Vector3 center, out float radius)
    {
        center = Vector3.Transform((mesh.Min + mesh.Max) * 0.5f, model);
        float scale = MathF.Max(
            MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M21, model.M22, model.M23).LengthSquared()),
            new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        radius = (mesh.Max - mesh.Min).Length() * 0.5f * MathF.Sqrt(scale);
        return VisibleSphere(center, radius, out depth);
    }

    /// <summary>Whether a sphere overlaps the view volume; also gives its depth along the view.</summary>
    private bool VisibleSphere(Vector3 center, float radius, out float depth)
    {
        Vector3 p = Vector3.Transform(center - _camPos, _camInverse);
        depth = p.Z;
        if (p.Z + radius < _near || p.Z - radius > _far)
        {
            return false;
        }

        if (_ortho)
        {
            return MathF.Abs(p.X) - radius <= _orthoX && MathF.Abs(p.Y) - radius <= _orthoY;
        }

        // Distances to the side planes of the view pyramid.
        float sx = MathF.Sqrt(1f + _tanX * _tanX);
        float sy = MathF.Sqrt(1f + _tanY * _tanY);
        return (MathF.Abs(p.X) - p.Z * _tanX) / sx <= radius && (MathF.Abs(p.Y) - p.Z * _tanY) / sy <= radius;
    }

    private void DropUnused()
    {
        long cutoff = _frame - UnusedFramesBeforeUnload;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            GpuMesh g = _uploaded[i];
            if (g.LastUsed >= cutoff)
            {
                continue;
            }

            g.Unload();
            if (ReferenceEquals(g.Source.BackendHandle, g))
            {
                g.Source.BackendHandle = null;
            }

            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static bool SameOnScreen(Color a, Color b) =>
        GpuMesh.ToByte(a.R) == GpuMesh.ToByte(b.R) && GpuMesh.ToByte(a.G) == GpuMesh.ToByte(b.G) && GpuMesh.ToByte(a.B) == GpuMesh.ToByte(b.B);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (GpuMesh g in _uploaded)
        {
            g.Unload();
            if (ReferenceEquals(g.Source.BackendHandle, g))
            {
                g.Source.BackendHandle = null;
            }
        }

        _uploaded.Clear();
        foreach (GpuMesh? g in _shapeMeshes)
        {
            g?.Unload();
        }

        _blob.Unload();
        _cube.Unload();
        _instances.Dispose();
        _text.Dispose();
        _shader.Dispose();
    }

    /// <summary>A mesh past the fog's end, held back until it is known whether it hides something unfogged.</summary>
    private struct Hidden
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Depth;
        public Vector3 Center;
        public float Radius;
        public float Distance;
    }

    /// <summary>One draw call: a run of instances of one mesh drawn with the same material switches.</summary>
    private struct Batch
    {
        public GpuMesh Mesh;
        public Vector4 Params;
        public int First;
        public int Count;

        /// <summary>The frame's previous group of the same mesh with other switches, or -1.</summary>
        public int NextOfMesh;
    }
}
