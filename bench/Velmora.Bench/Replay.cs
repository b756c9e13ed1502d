/*
 * Reads frame dumps, opens a window of the first dump's size and carries out the recorded commands
 * with the engine's own shader, meshes and instance buffer. Run loops over the dumps and prints
 * timings, while Shot draws one dump and saves it as a picture; both go through ReadAll, Open, the
 * constructor and Draw, in that order. The window must be open before a Replay is constructed and
 * must stay open until it is disposed, since its meshes, shader and font live in the window's
 * graphics context. Draw leaves its count of 3D draw calls in a field, which Run adds up for the
 * frames it counts.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Hosting;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Color = Raylib_cs.Color;
using Mesh = Velmora.Engine.Rendering.Mesh;

namespace Velmora.Bench;

/// <summary>
/// The fair baseline: a bare raylib program that draws frames the game dumped (--dump-frame), with the game's own
/// shader, meshes, instances, state changes and HUD draws, and nothing of the game around them.
/// </summary>
/// <remarks>
/// Each frame is drawn the way the window host draws one straight into a window of the frame's size: the same
/// blend factors around the dumped steps, instances uploaded every frame. Several dumps are drawn in turn.
/// </remarks>
internal sealed unsafe class Replay : IDisposable
{
    private readonly FrameDump[] _dumps;
    /// <summary>
    /// Indexed by dump, then by the mesh number the dump's draw commands use. Several entries may
    /// be the same GpuMesh.
    /// </summary>
    private readonly GpuMesh[][] _meshes;
    private readonly SceneShader _shader;
    private readonly InstanceBuffer _instances = new();
    private readonly Font _font;
    /// <summary>
    /// True when the font was built here and must be unloaded; raylib's default font is not ours to
    /// free.
    /// </summary>
    private readonly bool _ownFont;
    /// <summary>
    /// Draw calls of the latest Draw only; Run reads it straight after each counted frame.
    /// </summary>
    private int _drawCalls;

    private Replay(FrameDump[] dumps)
    {
        _dumps = dumps;
        _shader = new SceneShader();
        FontAtlas? atlas = FontAtlas.Build();
        _ownFont = atlas != null;
        _font = atlas?.ToFont() ?? Raylib.GetFontDefault();
        // One upload per distinct mesh: dumps of one run share most of theirs, as the game's frames do.
        var uploaded = new Dictionary<string, GpuMesh>();
        // Order is kept, so mesh k of a dump stays at index k even when its upload is shared with
        // another dump.
        _meshes = dumps.Select(d => d.Meshes.Select(m =>
        {
            string key = ContentKey(m);
            if (!uploaded.TryGetValue(key, out GpuMesh? g))
            {
                g = GpuMesh.Upload(m);
                uploaded.Add(key, g);
            }

            return g;
        }).ToArray()).ToArray();
    }

    /// <summary>Draws the dumps in turn for a number of seconds and prints the same figures as the game's --bench.</summary>
    public static int Run(IReadOnlyList<string> files, double seconds, bool capped)
    {
        FrameDump[]? dumps = ReadAll(files);
        // The dumps are read first, so an unreadable file ends the run before any window opens.
        // The window takes its size from the first dump alone.
        if (dumps == null || !Open(dumps[0], capped))
        {
            return 1;
        }

        using (var replay = new Replay(dumps))
        {
            long drawCalls = 0;
            // With three dumps, frames 0 to 5 draw dumps 0, 1, 2, 0, 1, 2. The second callback
            // runs after a frame's draw and only for frames past the skipped ones, so the sum
            // covers the same frames as the timings.
            FrameStats stats = TimedFrames.Run(seconds, frame => replay.Draw(frame % dumps.Length), () => drawCalls += replay._drawCalls);
            Console.WriteLine(stats.Summary("window frame, replay of " + dumps.Length.ToString(CultureInfo.InvariantCulture) + " dumped frames"));
            // The Max keeps a run that counted no frames from dividing by zero; it prints 0.0.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bench (draws): {0:0.0} draw calls per frame in the 3D pass (replay)", drawCalls / (double)Math.Max(1, stats.Count)));
        }

        // Closed only after the using block, as Dispose still needs the graphics context to unload
        // its resources.
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Draws one dump once and saves the picture as the game saves a screenshot of a window of that size.</summary>
    public static int Shot(string file, string png)
    {
        FrameDump[]? dumps = ReadAll(new[] { file });
        if (dumps == null || !Open(dumps[0], capped: false))
        {
            return 1;
        }

        bool ok;
        using (var replay = new Replay(dumps))
        {
            Raylib.BeginDrawing();
            replay.Draw(0);
            // Read back before EndDrawing, which swaps the buffers; after the swap the finished
            // frame need no longer be the one read.
            Image img = Raylib.LoadImageFromScreen();
            // Reduces the picture to three channels, so the saved file holds no alpha.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            ok = Raylib.ExportImage(img, png);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        Console.WriteLine(ok ? "replay screenshot saved to " + png : "replay screenshot could not be written to " + png);
        return ok ? 0 : 1;
    }

    private static FrameDump[]? ReadAll(IReadOnlyList<string> files)
    {
        try
        {
            // ToArray forces the reads to happen inside the try; a lazy sequence would throw
            // later, in the caller. One bad file makes the whole result null.
            return files.Select(FrameDump.Read).ToArray();
        }
        catch (Exception e) when (e is FrameDumpException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("replay: " + e.Message);
            return null;
        }
    }

    /// <summary>Opens a window the way the game's host does, at the dumped frame's size.</summary>
    private static bool Open(FrameDump first, bool capped)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        // Flags must be set before InitWindow to shape the window it creates.
        Raylib.SetConfigFlags(capped ? flags | ConfigFlags.VSyncHint : flags);
        Raylib.InitWindow(first.Width, first.Height, "Velmora replay baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (is there a display?)");
            return false;
        }

        // Zero turns raylib's own frame limiter off, so an uncapped run has neither that nor the
        // vsync hint.
        Raylib.SetTargetFPS(capped ? 60 : 0);
        return true;
    }

    /// <summary>
    /// Must be called between BeginDrawing and EndDrawing. Carries out one dump's commands in their
    /// recorded order, which matters because many of them change state for those that follow.
    /// </summary>
    private void Draw(int which)
    {
        FrameDump dump = _dumps[which];
        GpuMesh[] meshes = _meshes[which];
        _drawCalls = 0;
        // The window host's blend: alpha adds up towards opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // Custom mode takes up the factors set just above, so the two calls must stay in this
        // order.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        List<FrameCommand> commands = dump.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            FrameCommand c = commands[i];
            // The operands of the command. What each slot means depends on the op, so the cases
            // below must agree with whatever writes the dump.
            int[] n = c.Ints;
            float[] f = c.Floats;
            switch (c.Op)
            {
                case FrameOp.Clear:
                    Raylib.ClearBackground(ColorOf(n[0]));
                    break;
                case FrameOp.FlushBatch:
                    // Raylib gathers shapes and text into a batch; this submits what is pending,
                    // so it is drawn under the state that holds now and not a later one.
                    Rlgl.DrawRenderBatchActive();
                    break;
                case FrameOp.Flush:
                    GlFlush.Now();
                    break;
                case FrameOp.DepthTest:
                    if (n[0] != 0)
                    {
                        Rlgl.EnableDepthTest();
                    }
                    else
                    {
                        Rlgl.DisableDepthTest();
                    }

                    break;
                case FrameOp.DepthMask:
                    if (n[0] != 0)
                    {
                        Rlgl.EnableDepthMask();
                    }
                    else
                    {
                        Rlgl.DisableDepthMask();
                    }

                    break;
                case FrameOp.CullBackFaces:
                    if (n[0] != 0)
                    {
                        Rlgl.EnableBackfaceCulling();
                    }
                    else
                    {
                        Rlgl.DisableBackfaceCulling();
                    }

                    break;
                case FrameOp.ColorBlend:
                    if (n[0] != 0)
                    {
                        Rlgl.EnableColorBlend();
                    }
                    else
                    {
                        Rlgl.DisableColorBlend();
                    }

                    break;
                case FrameOp.BeginScene:
                    // The game lays out and uploads its instances every frame just before this.
                    _instances.Upload(CollectionsMarshal.AsSpan(dump.Instances));
                    // Takes 33 floats: the matrix sits before f[16], five three-part vectors fill
                    // f[16] to f[30], and a pair ends at f[32].
                    _shader.Begin(
                        FrameDump.Matrix(f),
                        new Vector3(f[16], f[17], f[18]),
                        new Vector3(f[19], f[20], f[21]),
                        new Vector3(f[22], f[23], f[24]),
                        new Vector3(f[25], f[26], f[27]),
                        new Vector3(f[28], f[29], f[30]),
                        new Vector2(f[31], f[32]));
                    break;
                case FrameOp.Material:
                    _shader.SetMaterial(new Vector4(f[0], f[1], f[2], f[3]));
                    break;
                case FrameOp.DrawInstances:
                    _shader.DrawInstances(meshes[n[0]].Parts[n[1]], _instances.Id, n[2], n[3]);
                    // Only instanced draws are counted, so the HUD's shapes and text stay out of
                    // the figure for the 3D pass.
                    _drawCalls++;
                    break;
                case FrameOp.EndScene:
                    _shader.End();
                    break;
                case FrameOp.PushScale:
                    // Saves the current matrix; PopTransform undoes this and PushTransform alike,
                    // so each push in a dump needs its pop.
                    Rlgl.PushMatrix();
                    Rlgl.Scalef(f[0], f[1], 1f);
                    break;
                case FrameOp.PushTransform:
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(f[0], f[1], 0f);
                    // Points are scaled first and then moved: with an offset of 100 and a scale of
                    // 2, x = 5 lands at 110. Swapping the two calls would give 210.
                    Rlgl.Scalef(f[2], f[3], 1f);
                    break;
                case FrameOp.PopTransform:
                    Rlgl.PopMatrix();
                    break;
                case FrameOp.Scissor:
                    Raylib.BeginScissorMode(n[0], n[1], n[2], n[3]);
                    break;
                case FrameOp.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                case FrameOp.Viewport:
                    Rlgl.Viewport(n[0], n[1], n[2], n[3]);
                    break;
                case FrameOp.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(f[0], f[1], f[2], f[3]), ColorOf(n[0]));
                    break;
                case FrameOp.RoundedRectangle:
                    Raylib.DrawRectangleRounded(new Rectangle(f[0], f[1], f[2], f[3]), f[4], n[1], ColorOf(n[0]));
                    break;
                case FrameOp.RoundedOutline:
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(f[0], f[1], f[2], f[3]), f[4], n[1], f[5], ColorOf(n[0]));
                    break;
                case FrameOp.Circle:
                    Raylib.DrawCircleV(new Vector2(f[0], f[1]), f[2], ColorOf(n[0]));
                    break;
                case FrameOp.Triangles:
                    // Makes room for all the vertices before Begin, submitting the pending batch
                    // if they would not fit, so the batch is not broken up amid a triangle.
                    Rlgl.CheckRenderBatchLimit(n.Length);
                    Rlgl.Begin((int)DrawMode.Triangles);
                    // There is one packed colour per vertex in n and two coordinates in f, so a
                    // single triangle has 3 ints and 6 floats, and v = 2 reads f[4] and f[5].
                    for (int v = 0; v < n.Length; v++)
                    {
                        Color color = ColorOf(n[v]);
                        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                        Rlgl.Vertex2f(f[v * 2], f[v * 2 + 1]);
                    }

                    Rlgl.End();
                    break;
                case FrameOp.Text:
                    // Pins the array while native code reads it. The colour comes first and the
                    // codepoints follow: for "Hi" n is the colour, 72, 105, and two codepoints are
                    // drawn.
                    fixed (int* codepoints = n)
                    {
                        Raylib.DrawTextCodepoints(_font, codepoints + 1, n.Length - 1, new Vector2(f[0], f[1]), f[2], f[3], ColorOf(n[0]));
                    }

                    break;
            }
        }

        // Leaving the custom mode makes raylib submit the pending batch, so the last HUD draws
        // still get this blend and are in the frame when Shot reads it.
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Red is the lowest byte and alpha the highest: 0x80332211 gives red 17, green 34, blue 51 and
    /// alpha 128.
    /// </summary>
    private static Color ColorOf(int packed) =>
        new((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >>> 24));

    /// <summary>Names a mesh by what it holds, so equal meshes from several dumps are uploaded once.</summary>
    private static string ContentKey(Mesh m)
    {
        // HashCode is seeded per process, so the key is good only within this run and must not be
        // stored.
        var h = new HashCode();
        foreach (Vector3 v in m.Vertices)
        {
            h.Add(v);
        }

        foreach (Vector3 v in m.Normals)
        {
            h.Add(v);
        }

        foreach (int i in m.Indices)
        {
            h.Add(i);
        }

        foreach (Engine.Rendering.Color c in m.Colors ?? Array.Empty<Engine.Rendering.Color>())
        {
            h.Add(c);
        }

        // The -1 tells a mesh without a colour array from one whose array is empty. The name is
        // part of the key, so equal shapes under different names are uploaded separately.
        return string.Create(CultureInfo.InvariantCulture, $"{m.Name}/{m.Vertices.Length}/{m.Indices.Length}/{m.Colors?.Length ?? -1}/{h.ToHashCode()}");
    }

    public void Dispose()
    {
        // Dumps share meshes, so Distinct is needed to unload each one once.
        foreach (GpuMesh g in _meshes.SelectMany(m => m).Distinct())
        {
            g.Unload();
        }

        _instances.Dispose();
        _shader.Dispose();
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
        }
    }
}
