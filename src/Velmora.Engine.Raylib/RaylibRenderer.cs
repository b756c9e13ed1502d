using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Camera = Velmora.Engine.Rendering.Camera;
using Color = Velmora.Engine.Rendering.Color;
using Mesh = Velmora.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws a scene with raylib into the bound render target: the 3D world through the main camera
/// (lit, fogged, blob shadows, sprites, particles), then the canvases scaled from 1080×1920 canvas pixels.
/// </summary>
/// <remarks>
/// What the 3D pass draws, in which groups and order, comes from a <see cref="RenderList"/>; this only uploads and draws it.
/// Needs an open raylib window (a GL context) when built. Meshes are uploaded on first draw and kept in
/// <see cref="Mesh.BackendHandle"/>; ones no scene has drawn for a while are unloaded again.
/// </remarks>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    private const int UnusedFramesBeforeUnload = 600;

    private readonly SceneShader _shader;
    private readonly TextPainter _text;
    private readonly UiPainter _ui;
    private readonly RenderList _list = new();

    // Scene meshes, dropped when unused; the list's own meshes stay for the renderer's life.
    private readonly List<GpuMesh> _uploaded = new();
    private readonly List<GpuMesh> _resident = new();
    private readonly InstanceBuffer _instances = new();

    // The uploads of this frame's groups, by group index.
    private GpuMesh[] _opaqueMeshes = new GpuMesh[64];
    private GpuMesh[] _blendedMeshes = new GpuMesh[64];
    private long _frame;
    private bool _disposed;
    private FrameDump? _capture;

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
        Upload(_list.ShadowMesh);
        Upload(_list.ParticleMesh);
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
    public bool Batching
    {
        get => _list.Batching;
        set => _list.Batching = value;
    }

    /// <summary>
    /// While set, every frame's draws and state changes are also written into it, as a bare program needs them to draw
    /// the same picture (the benchmark's replay baseline); the host sets it for the frames it dumps.
    /// </summary>
    public FrameDump? Capture
    {
        get => _capture;
        set
        {
            _capture = value;
            _ui.Capture = value;
            _text.Capture = value;
        }
    }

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
        _list.Build(scene);
        Camera? cam = _list.Camera;
        GameViewport view = scene.Game.Viewport;
        if (_capture != null)
        {
            _capture.Width = TargetWidth;
            _capture.Height = TargetHeight;
        }

        RlColor background = UiPainter.ToRl(cam?.Background ?? Color.Black, 1f);
        (int x, int y, int w, int h) area = (0, 0, TargetWidth, TargetHeight);
        if (view.IsInset)
        {
            // The game's band is cleared to its sky; what lies beside and beyond it is bars, as around the window's picture.
            Clear(RlColor.Black);
            area = ToTarget(view);
            Raylib_cs.Raylib.BeginScissorMode(area.x, area.y, area.w, area.h);
            _capture?.Add(FrameOp.Scissor, [area.x, area.y, area.w, area.h]);
            Clear(background);
            Raylib_cs.Raylib.EndScissorMode();
            _capture?.Add(FrameOp.EndScissor);
        }
        else
        {
            Clear(background);
        }

        // 2D triangles come in either winding.
        Rlgl.DisableBackfaceCulling();
        Note(FrameOp.CullBackFaces, false);
        if (cam != null)
        {
            // Whatever raylib batched so far goes out before the 3D draws, which go straight to GL (origin bottom-left).
            Rlgl.DrawRenderBatchActive();
            _capture?.Add(FrameOp.FlushBatch);
            Viewport(area.x, TargetHeight - area.y - area.h, area.w, area.h);
            Draw3D(scene, cam);
            Viewport(0, 0, TargetWidth, TargetHeight);
            // The rasteriser's threads draw the 3D pass's last pixels while the canvases are laid out and batched.
            Flush();
        }

        Rlgl.PushMatrix();
        float scaleX = TargetWidth / Canvas.Width;
        float scaleY = TargetHeight / Canvas.Height;
        Rlgl.Scalef(scaleX, scaleY, 1f);
        _capture?.Add(FrameOp.PushScale, floats: [scaleX, scaleY]);
        _ui.Draw(scene, view, area);
        Rlgl.PopMatrix();
        _capture?.Add(FrameOp.PopTransform);
        if (_frame % UnusedFramesBeforeUnload == 0)
        {
            DropUnused();
        }
    }

    /// <summary>The game's band in target pixels, top-left origin.</summary>
    private (int X, int Y, int W, int H) ToTarget(GameViewport view)
    {
        (Vector2 pos, Vector2 size) = view.Area;
        float sx = TargetWidth / Canvas.Width;
        float sy = TargetHeight / Canvas.Height;
        int x = (int)MathF.Round(pos.X * sx);
        int y = (int)MathF.Round(pos.Y * sy);
        return (x, y, (int)MathF.Round((pos.X + size.X) * sx) - x, (int)MathF.Round((pos.Y + size.Y) * sy) - y);
    }

    private void Clear(RlColor color)
    {
        GlClear.Everything(color);
        _capture?.Add(FrameOp.Clear, [UiPainter.Pack(color)]);
    }

    private void Flush()
    {
        GlFlush.Now();
        _capture?.Add(FrameOp.Flush);
    }

    private void Viewport(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        _capture?.Add(FrameOp.Viewport, [x, y, w, h]);
    }

    private void Draw3D(Scene scene, Camera cam)
    {
        Vector3 camPos = _list.CameraPosition;
        Matrix4x4 viewProjection = CameraMatrices.View(camPos, _list.CameraRotation) * CameraMatrices.Projection(cam);
        Lighting light = scene.Lighting;
        Fog fog = scene.Fog;
        Vector3 towardsLight = light.Direction.LengthSquared() > 1e-12f ? -Vector3.Normalize(light.Direction) : Vector3.UnitY;

        // Meshes seen for the first time go up now; all instances of the frame go up in one upload.
        foreach (Mesh shown in _list.ShownMeshes)
        {
            Upload(shown).LastUsed = _frame;
        }

        ReadOnlySpan<DrawGroup> opaque = _list.OpaqueGroups;
        ReadOnlySpan<DrawGroup> blended = _list.BlendedGroups;
        UploadGroups(opaque, ref _opaqueMeshes);
        UploadGroups(blended, ref _blendedMeshes);
        _instances.Upload(_list.Instances);
        CaptureInstances();

        Rlgl.EnableDepthTest();
        Note(FrameOp.DepthTest, true);
        _shader.Begin(
            viewProjection,
            towardsLight,
            Rgb(light.Color),
            Rgb(light.Ambient),
            camPos,
            Rgb(fog.Color),
            new Vector2(fog.Start, fog.End));
        _capture?.Add(FrameOp.BeginScene, floats:
        [
            .. FrameDump.Floats(viewProjection), towardsLight.X, towardsLight.Y, towardsLight.Z,
            light.Color.R, light.Color.G, light.Color.B, light.Ambient.R, light.Ambient.G, light.Ambient.B,
            camPos.X, camPos.Y, camPos.Z, fog.Color.R, fog.Color.G, fog.Color.B, fog.Start, fog.End,
        ]);
        if (CullBackFaces)
        {
            Rlgl.EnableBackfaceCulling();
            Note(FrameOp.CullBackFaces, true);
        }

        // Opaque meshes cover what is behind them, so they skip the blend's read of the target.
        Rlgl.DisableColorBlend();
        Note(FrameOp.ColorBlend, false);
        DrawGroups(opaque, _opaqueMeshes, blended: false);
        Rlgl.EnableColorBlend();
        Note(FrameOp.ColorBlend, true);
        DrawGroups(opaque, _opaqueMeshes, blended: true);
        Rlgl.DisableBackfaceCulling();
        Note(FrameOp.CullBackFaces, false);
        // Shadows, see-through meshes, sprites and particles blend over the opaque world in this order.
        Rlgl.DisableDepthMask();
        Note(FrameOp.DepthMask, false);
        DrawGroups(blended, _blendedMeshes, blended: null);
        Rlgl.EnableDepthMask();
        Note(FrameOp.DepthMask, true);
        _shader.End();
        _capture?.Add(FrameOp.EndScene);
        Rlgl.DisableDepthTest();
        Note(FrameOp.DepthTest, false);

        // Dropped uploads (and the meshes they came from) are not held past the frame.
        Array.Clear(_opaqueMeshes, 0, opaque.Length);
        Array.Clear(_blendedMeshes, 0, blended.Length);
    }

    /// <summary>Finds (or makes) the upload of every group's mesh, marking it in use.</summary>
    private void UploadGroups(ReadOnlySpan<DrawGroup> groups, ref GpuMesh[] meshes)
    {
        if (groups.Length > meshes.Length)
        {
            meshes = new GpuMesh[Math.Max(groups.Length, meshes.Length * 2)];
        }

        for (int i = 0; i < groups.Length; i++)
        {
            GpuMesh gpu = Upload(groups[i].Mesh);
            gpu.LastUsed = _frame;
            meshes[i] = gpu;
        }
    }

    /// <summary>Draws the groups, or only those whose mesh has (or has not) see-through vertex colours.</summary>
    private void DrawGroups(ReadOnlySpan<DrawGroup> groups, GpuMesh[] meshes, bool? blended)
    {
        uint buffer = _instances.Id;
        for (int g = 0; g < groups.Length; g++)
        {
            GpuMesh mesh = meshes[g];
            if (blended is bool only && mesh.TranslucentVertices != only)
            {
                continue;
            }

            ref readonly DrawGroup group = ref groups[g];
            Vector4 material = MaterialParams(group.Switches);
            _shader.SetMaterial(material);
            _capture?.Add(FrameOp.Material, floats: [material.X, material.Y, material.Z, material.W]);
            ReadOnlySpan<Raylib_cs.Mesh> parts = mesh.Parts;
            for (int i = 0; i < parts.Length; i++)
            {
                _shader.DrawInstances(parts[i], buffer, group.First, group.Count);
                _capture?.Add(FrameOp.DrawInstances, [_capture.MeshIndex(mesh.Source), i, group.First, group.Count]);
                LastDrawCalls++;
            }

            if (group.EndsPart && blended == false)
            {
                Flush();
            }

            LastMeshDraws += group.Count;
        }
    }

    private void Note(FrameOp op, bool on) => _capture?.Add(op, [on ? 1 : 0]);

    /// <summary>The frame's instances go into the dump as uploaded (a dump holds one frame).</summary>
    private void CaptureInstances()
    {
        if (_capture == null)
        {
            return;
        }

        _capture.Instances.Clear();
        foreach (DrawInstance d in _list.Instances)
        {
            _capture.Instances.Add(d);
        }
    }

    /// <summary>The scene shader's material switches: emission, unlit, fog.</summary>
    private static Vector4 MaterialParams(DrawSwitches s) => new(s.Emission, s.Unlit ? 1f : 0f, s.Fogged ? 1f : 0f, 0f);

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && !g.Unloaded)
        {
            return g;
        }

        g = GpuMesh.Upload(mesh);
        mesh.BackendHandle = g;
        (_list.IsOwnMesh(mesh) ? _resident : _uploaded).Add(g);
        return g;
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

            Unload(g);
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    private static void Unload(GpuMesh g)
    {
        g.Unload();
        if (ReferenceEquals(g.Source.BackendHandle, g))
        {
            g.Source.BackendHandle = null;
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (GpuMesh g in _uploaded)
        {
            Unload(g);
        }

        foreach (GpuMesh g in _resident)
        {
            Unload(g);
        }

        _uploaded.Clear();
        _resident.Clear();
        _instances.Dispose();
        _text.Dispose();
        _shader.Dispose();
    }
}
