using System.Numerics;
using System.Text;

namespace Velmora.Engine.Rendering;

/// <summary>What a backend does to draw a frame, in order: one step of a <see cref="FrameDump"/>.</summary>
/// <remarks>Colours are packed RGBA bytes (R lowest); each op says what its whole numbers and floats hold.</remarks>
public enum FrameOp : byte
{
    /// <summary>Clear the target. Ints: colour.</summary>
    Clear,

    /// <summary>Send what the 2D batch holds so far. No values.</summary>
    FlushBatch,

    /// <summary>Switch the depth test. Ints: 1 on, 0 off.</summary>
    DepthTest,

    /// <summary>Switch depth writes. Ints: 1 on, 0 off.</summary>
    DepthMask,

    /// <summary>Switch back-face culling. Ints: 1 on, 0 off.</summary>
    CullBackFaces,

    /// <summary>Switch colour blending. Ints: 1 on, 0 off.</summary>
    ColorBlend,

    /// <summary>Bind the scene shader for the frame. Floats: view-projection (16, row-vector), towards the light (3), light colour (3), ambient (3), camera position (3), fog colour (3), fog start and end (2).</summary>
    BeginScene,

    /// <summary>The scene shader's material switches for the next draws. Floats: 4.</summary>
    Material,

    /// <summary>Draw a run of instances of one part of a mesh. Ints: mesh, part, first instance, count.</summary>
    DrawInstances,

    /// <summary>Unbind the scene shader. No values.</summary>
    EndScene,

    /// <summary>Push the 2D transform and scale it. Floats: x and y scale.</summary>
    PushScale,

    /// <summary>Pop the 2D transform. No values.</summary>
    PopTransform,

    /// <summary>A filled rectangle. Ints: colour. Floats: x, y, width, height.</summary>
    Rectangle,

    /// <summary>A filled rounded rectangle. Ints: colour, segments. Floats: x, y, width, height, roundness.</summary>
    RoundedRectangle,

    /// <summary>A rounded rectangle's outline. Ints: colour, segments. Floats: x, y, width, height, roundness, line width.</summary>
    RoundedOutline,

    /// <summary>A filled circle. Ints: colour. Floats: centre x, y, radius.</summary>
    Circle,

    /// <summary>2D triangles. Ints: a colour per vertex. Floats: x, y per vertex.</summary>
    Triangles,

    /// <summary>A line of text in the game's font. Ints: colour, then the codepoints. Floats: x, y, font size, spacing.</summary>
    Text,

    /// <summary>Clip what follows to a rectangle of the target (raylib's scissor mode; sends the batch first). Ints: x, y, width, height in pixels, top-left origin.</summary>
    Scissor,

    /// <summary>Stop clipping (sends the batch first). No values.</summary>
    EndScissor,

    /// <summary>Set the GL viewport. Ints: x, y, width, height in pixels, bottom-left origin as GL takes them.</summary>
    Viewport,

    /// <summary>Push the 2D transform, move it, then scale it. Floats: x and y offset, x and y scale.</summary>
    PushTransform,

    /// <summary>Hand the draws so far to the driver (glFlush), without waiting for them. No values.</summary>
    Flush,
}

/// <summary>One step of a frame dump: what to do and its values.</summary>
public readonly record struct FrameCommand(FrameOp Op, int[] Ints, float[] Floats);

/// <summary>
/// A frame as the backend drew it: the target's size, the meshes and instances the 3D pass used, and every draw and
/// state change of the frame in order, so that a bare program can draw the same picture with the same shader.
/// </summary>
/// <remarks>
/// The file is little-endian: a magic line, the format version, the body and an FNV-1a checksum of the body; a
/// file that is not a dump, of another version, cut short, damaged or inconsistent is refused with a
/// <see cref="FrameDumpException"/> saying which.
/// </remarks>
public sealed class FrameDump
{
    public const int Version = 3;

    // New ops go last, so the numbers of the others stay; this follows the last one.
    private const FrameOp LastOp = FrameOp.Flush;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("VELMORA FRAME DUMP\n");

    private readonly Dictionary<Mesh, int> _meshIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pixel size of the target the frame was drawn into.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Seconds of game time when the frame was drawn.</summary>
    public double Time { get; set; }

    public List<Mesh> Meshes { get; } = new();

    public List<DrawInstance> Instances { get; } = new();

    public List<FrameCommand> Commands { get; } = new();

    /// <summary>The index of a mesh in <see cref="Meshes"/>, adding it the first time.</summary>
    public int MeshIndex(Mesh mesh)
    {
        if (!_meshIndex.TryGetValue(mesh, out int i))
        {
            i = Meshes.Count;
            Meshes.Add(mesh);
            _meshIndex.Add(mesh, i);
        }

        return i;
    }

    /// <summary>Appends a step.</summary>
    public void Add(FrameOp op, int[]? ints = null, float[]? floats = null) =>
        Commands.Add(new FrameCommand(op, ints ?? Array.Empty<int>(), floats ?? Array.Empty<float>()));

    public static int Pack(Color c) => ToByte(c.R) | ToByte(c.G) << 8 | ToByte(c.B) << 16 | ToByte(c.A) << 24;

    public static int Pack(byte r, byte g, byte b, byte a) => r | g << 8 | b << 16 | a << 24;

    public static float[] Floats(in Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    public static Matrix4x4 Matrix(ReadOnlySpan<float> f) =>
        new(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);

    private static int ToByte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Write(Stream stream)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Width);
            w.Write(Height);
            w.Write(Time);
            w.Write(Meshes.Count);
            foreach (Mesh m in Meshes)
            {
                w.Write(m.Name);
                w.Write(m.Vertices.Length);
                foreach (Vector3 v in m.Vertices)
                {
                    WriteVector(w, v);
                }

                foreach (Vector3 n in m.Normals)
                {
                    WriteVector(w, n);
                }

                w.Write(m.Colors?.Length ?? -1);
                foreach (Color c in m.Colors ?? Array.Empty<Color>())
                {
                    w.Write(c.R);
                    w.Write(c.G);
                    w.Write(c.B);
                    w.Write(c.A);
                }

                w.Write(m.Indices.Length);
                foreach (int i in m.Indices)
                {
                    w.Write(i);
                }
            }

            w.Write(Instances.Count);
            foreach (DrawInstance d in Instances)
            {
                foreach (float f in Floats(d.Model))
                {
                    w.Write(f);
                }

                w.Write(d.Color.R);
                w.Write(d.Color.G);
                w.Write(d.Color.B);
                w.Write(d.Color.A);
            }

            w.Write(Commands.Count);
            foreach (FrameCommand c in Commands)
            {
                w.Write((byte)c.Op);
                w.Write(c.Ints.Length);
                foreach (int i in c.Ints)
                {
                    w.Write(i);
                }

                w.Write(c.Floats.Length);
                foreach (float f in c.Floats)
                {
                    w.Write(f);
                }
            }
        }

        byte[] bytes = body.ToArray();
        using var o = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        o.Write(Magic);
        o.Write(Version);
        o.Write(bytes.Length);
        o.Write(bytes);
        o.Write(Checksum(bytes));
    }

    public void Write(string path)
    {
        using FileStream f = File.Create(path);
        Write(f);
    }

    /// <summary>Reads a dump; <paramref name="name"/> names it in the message of a refusal.</summary>
    public static FrameDump Read(Stream stream, string name)
    {
        var all = new MemoryStream();
        stream.CopyTo(all);
        byte[] file = all.ToArray();
        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new FrameDumpException(name + " is not a frame dump");
        }

        int at = Magic.Length;
        if (file.Length < at + 8)
        {
            throw new FrameDumpException(name + " is cut short");
        }

        int version = BitConverter.ToInt32(file, at);
        if (version != Version)
        {
            // An older dump lacks steps this build's renderer takes (the banner's band), so it would replay wrongly.
            throw new FrameDumpException(name + " is a frame dump of version " + version + ", not " + Version + ": dump the frame again with this build");
        }

        int length = BitConverter.ToInt32(file, at + 4);
        at += 8;
        if (length < 0 || file.Length - at < (long)length + 8)
        {
            throw new FrameDumpException(name + " is cut short");
        }

        var body = new ReadOnlySpan<byte>(file, at, length);
        if (BitConverter.ToUInt64(file, at + length) != Checksum(body) || file.Length != at + length + 8)
        {
            throw new FrameDumpException(name + " is damaged: its checksum does not match");
        }

        try
        {
            return Parse(new BinaryReader(new MemoryStream(file, at, length)), name);
        }
        catch (EndOfStreamException)
        {
            throw new FrameDumpException(name + " is damaged: its parts run past its end");
        }
    }

    public static FrameDump Read(string path)
    {
        using FileStream f = File.OpenRead(path);
        return Read(f, path);
    }

    private static FrameDump Parse(BinaryReader r, string name)
    {
        long left = r.BaseStream.Length;
        int Count(int bytesEach) => Checked(r.ReadInt32(), bytesEach);
        int Checked(int n, int bytesEach)
        {
            // A count the rest of the file cannot hold is damage, not a reason to allocate gigabytes.
            if (n < 0 || (long)n * bytesEach > left - r.BaseStream.Position)
            {
                throw new FrameDumpException(name + " is damaged: a count of " + n + " does not fit");
            }

            return n;
        }

        var dump = new FrameDump { Width = r.ReadInt32(), Height = r.ReadInt32(), Time = r.ReadDouble() };
        int meshes = Count(4);
        for (int m = 0; m < meshes; m++)
        {
            string meshName = r.ReadString();
            var vertices = new Vector3[Count(24)];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = ReadVector(r);
            }

            var normals = new Vector3[vertices.Length];
            for (int i = 0; i < normals.Length; i++)
            {
                normals[i] = ReadVector(r);
            }

            int colorCount = r.ReadInt32();
            Color[]? colors = null;
            if (colorCount != -1)
            {
                colors = new Color[Checked(colorCount, 16)];
                for (int i = 0; i < colors.Length; i++)
                {
                    colors[i] = new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }
            }

            var indices = new int[Count(4)];
            if (indices.Length % 3 != 0)
            {
                throw new FrameDumpException(name + " is damaged: mesh " + meshName + " has " + indices.Length + " indices, not whole triangles");
            }

            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = r.ReadInt32();
                if ((uint)indices[i] >= (uint)vertices.Length)
                {
                    throw new FrameDumpException(name + " is damaged: mesh " + meshName + " names vertex " + indices[i] + " of " + vertices.Length);
                }
            }

            dump.MeshIndex(new Mesh(meshName, vertices, normals, indices, colors));
        }

        int instances = Count(80);
        Span<float> model = stackalloc float[16];
        for (int i = 0; i < instances; i++)
        {
            for (int k = 0; k < 16; k++)
            {
                model[k] = r.ReadSingle();
            }

            dump.Instances.Add(new DrawInstance(Matrix(model), new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        }

        int commands = Count(9);
        for (int c = 0; c < commands; c++)
        {
            byte op = r.ReadByte();
            if (op > (byte)LastOp)
            {
                throw new FrameDumpException(name + " is damaged: step " + c + " has the unknown op " + op);
            }

            var ints = new int[Count(4)];
            for (int i = 0; i < ints.Length; i++)
            {
                ints[i] = r.ReadInt32();
            }

            var floats = new float[Count(4)];
            for (int i = 0; i < floats.Length; i++)
            {
                floats[i] = r.ReadSingle();
            }

            var command = new FrameCommand((FrameOp)op, ints, floats);
            Check(dump, command, c, name);
            dump.Commands.Add(command);
        }

        return dump;
    }

    /// <summary>Refuses a step whose values a replay could not use: too few of them, or a draw past the meshes or instances.</summary>
    private static void Check(FrameDump dump, FrameCommand c, int step, string name)
    {
        (int ints, int floats) = c.Op switch
        {
            FrameOp.Clear => (1, 0),
            FrameOp.DepthTest or FrameOp.DepthMask or FrameOp.CullBackFaces or FrameOp.ColorBlend => (1, 0),
            FrameOp.BeginScene => (0, 33),
            FrameOp.Material => (0, 4),
            FrameOp.DrawInstances => (4, 0),
            FrameOp.PushScale => (0, 2),
            FrameOp.PushTransform => (0, 4),
            FrameOp.Scissor or FrameOp.Viewport => (4, 0),
            FrameOp.Rectangle => (1, 4),
            FrameOp.RoundedRectangle => (2, 5),
            FrameOp.RoundedOutline => (2, 6),
            FrameOp.Circle => (1, 3),
            FrameOp.Text => (1, 4),
            _ => (0, 0),
        };
        bool fits = c.Ints.Length >= ints && c.Floats.Length >= floats
            && (c.Op != FrameOp.Triangles || c.Floats.Length == 2 * c.Ints.Length)
            && (c.Op != FrameOp.DrawInstances || ((uint)c.Ints[0] < (uint)dump.Meshes.Count && c.Ints[2] >= 0 && c.Ints[3] >= 0 && (long)c.Ints[2] + c.Ints[3] <= dump.Instances.Count));
        if (!fits)
        {
            throw new FrameDumpException(name + " is damaged: step " + step + " (" + c.Op + ") does not fit the dump");
        }
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }
}

/// <summary>A frame dump that cannot be read; the message names the file and what is wrong, in one line.</summary>
public sealed class FrameDumpException(string message) : Exception(message);
