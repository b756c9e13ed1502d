/*
 * Writes frame dumps to memory and reads them back, to show that a sound one survives unchanged
 * and a damaged one is refused with an exact message. Sample builds a dump with every kind of
 * step, Bytes serialises it, and the round trip compares the result field by field. The refusal
 * test pairs each name in Damage with a switch arm that makes the bytes, either by altering a good
 * file or by writing a dump whose contents do not add up, through WithStep or WithMesh. A new case
 * needs both halves.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Rendering;

/// <summary>The frame dump the benchmark's replay draws from: what goes in comes out, and a bad file is refused in one clear line.</summary>
public sealed class FrameDumpTests
{
    /// <summary>
    /// A new FrameOp has to be recorded here as well, since the round trip compares the kinds it
    /// finds with the whole enum.
    /// </summary>
    private static FrameDump Sample()
    {
        // Time has more digits than a float can hold, so the exact comparison after reading fails
        // if it is narrowed on the way.
        var dump = new FrameDump { Width = 540, Height = 960, Time = 4.0166666 };
        var tinted = new Mesh(
            "tinted",
            [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [0, 1, 2],
            [new Color(1f, 0.5f, 0.25f, 1f), new Color(0f, 1f, 0f, 0.5f), Color.White]);
        // Four corners without colours: the colour array stays null for this mesh and must come
        // back as null.
        var plain = new Mesh("plain", [Vector3.One, Vector3.UnitZ, -Vector3.UnitY, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2, 2, 3, 0]);
        // Indices are handed out in order of first use, so tinted is 0 and plain is 1; the draw
        // steps name the meshes by these numbers.
        int t = dump.MeshIndex(tinted);
        int p = dump.MeshIndex(plain);
        dump.Instances.Add(new DrawInstance(Matrix4x4.CreateTranslation(1, 2, 3), new Color(0.1f, 0.2f, 0.3f, 0.4f)));
        dump.Instances.Add(new DrawInstance(Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateScale(2f), Color.White));
        // The banner's band: bars cleared black, the band cleared to its sky, 3D drawn in the band's viewport.
        dump.Add(FrameOp.Clear, [FrameDump.Pack(0, 0, 0, 255)]);
        dump.Add(FrameOp.Scissor, [25, 0, 490, 870]);
        dump.Add(FrameOp.Clear, [FrameDump.Pack(10, 20, 30, 255)]);
        dump.Add(FrameOp.EndScissor);
        dump.Add(FrameOp.FlushBatch);
        // This rectangle runs from 90 to 960 and the scissor's from 0 to 870: 90 is what a height
        // of 870 leaves of 960.
        dump.Add(FrameOp.Viewport, [25, 90, 490, 870]);
        dump.Add(FrameOp.DepthTest, [1]);
        // The 17 values after the matrix run 0, 0.5 and so on up to 8 and all differ, so a swapped
        // or dropped one shows up.
        dump.Add(FrameOp.BeginScene, floats: [.. FrameDump.Floats(Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.3f, 200f)), .. Enumerable.Range(0, 17).Select(i => i * 0.5f)]);
        dump.Add(FrameOp.Material, floats: [0f, 1f, 1f, 0f]);
        dump.Add(FrameOp.CullBackFaces, [1]);
        dump.Add(FrameOp.ColorBlend, [0]);
        dump.Add(FrameOp.DrawInstances, [t, 0, 0, 1]);
        dump.Add(FrameOp.ColorBlend, [1]);
        dump.Add(FrameOp.DepthMask, [0]);
        dump.Add(FrameOp.DrawInstances, [p, 0, 1, 1]);
        dump.Add(FrameOp.EndScene);
        dump.Add(FrameOp.Viewport, [0, 0, 540, 960]);
        dump.Add(FrameOp.Flush);
        dump.Add(FrameOp.PushScale, floats: [0.5f, 0.5f]);
        dump.Add(FrameOp.Scissor, [25, 0, 490, 870]);
        // Centres a canvas 1080 wide when scaled by 0.90625: 1080 * 0.90625 = 978.75, and half of
        // the remaining 101.25 is 50.625.
        dump.Add(FrameOp.PushTransform, floats: [50.625f, 0f, 0.90625f, 0.90625f]);
        dump.Add(FrameOp.Rectangle, [FrameDump.Pack(Color.White)], [0f, 0f, 1080f, 1920f]);
        dump.Add(FrameOp.RoundedRectangle, [FrameDump.Pack(Color.Black), 8], [40f, 60f, 300f, 120f, 0.3f]);
        dump.Add(FrameOp.RoundedOutline, [FrameDump.Pack(Color.Black), 8], [40f, 60f, 300f, 120f, 0.3f, 4f]);
        dump.Add(FrameOp.Circle, [FrameDump.Pack(Color.White)], [540f, 960f, 44f]);
        dump.Add(FrameOp.EndScissor);
        // One pop here for PushTransform and one at the end for PushScale keep the pushes
        // balanced.
        dump.Add(FrameOp.PopTransform);
        dump.Add(FrameOp.Triangles, [FrameDump.Pack(Color.White), FrameDump.Pack(Color.Black), -1], [0f, 0f, 10f, 0f, 5f, 8f]);
        // The ints are the colour and then one code point per character; 0x2665 does not fit in a
        // byte, so narrowing the characters would be noticed.
        dump.Add(FrameOp.Text, [FrameDump.Pack(Color.Black), 'G', 'O', 0x2665], [12f, 34f, 48f, 0.48f]);
        dump.Add(FrameOp.PopTransform);
        return dump;
    }

    private static byte[] Bytes(FrameDump dump)
    {
        var stream = new MemoryStream();
        dump.Write(stream);
        return stream.ToArray();
    }

    [Fact]
    public void ADump_ReadsBackAsWritten_MeshesInstancesAndStepsInOrder()
    {
        FrameDump dump = Sample();

        FrameDump back = FrameDump.Read(new MemoryStream(Bytes(dump)), "frame.vfd");

        Assert.Equal((540, 960, 4.0166666), (back.Width, back.Height, back.Time));
        Assert.Equal(dump.Meshes.Count, back.Meshes.Count);
        for (int i = 0; i < dump.Meshes.Count; i++)
        {
            Mesh a = dump.Meshes[i];
            Mesh b = back.Meshes[i];
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.Indices, b.Indices);
            Assert.Equal(a.Colors, b.Colors);
        }

        Assert.Null(back.Meshes[1].Colors);
        Assert.Equal(dump.Instances, back.Instances);
        Assert.Equal(dump.Commands.Select(c => c.Op), back.Commands.Select(c => c.Op));
        // Every kind of step is in the sample, so a new one cannot be left out of the file.
        Assert.Equal(Enum.GetValues<FrameOp>(), back.Commands.Select(c => c.Op).Distinct().Order());
        Assert.All(dump.Commands.Zip(back.Commands), pair =>
        {
            Assert.Equal(pair.First.Ints, pair.Second.Ints);
            Assert.Equal(pair.First.Floats, pair.Second.Floats);
        });
        // Packing is RGBA bytes, R lowest, so -1 is opaque white.
        Assert.Equal(-1, FrameDump.Pack(Color.White));
        // A mesh drawn again keeps its first index.
        Assert.Equal(1, back.MeshIndex(back.Meshes[1]));
    }

    /// <summary>
    /// Raising the format version changes the three version messages, which name 3 as the current
    /// one.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "not a dump", "frame.vfd is not a frame dump" },
        { "empty", "frame.vfd is not a frame dump" },
        { "cut short", "frame.vfd is cut short" },
        { "header only", "frame.vfd is cut short" },
        { "a byte flipped", "frame.vfd is damaged: its checksum does not match" },
        { "bytes after it", "frame.vfd is damaged: its checksum does not match" },
        { "another version", "frame.vfd is a frame dump of version 99, not 3: dump the frame again with this build" },
        { "the version before the banner's band", "frame.vfd is a frame dump of version 1, not 3: dump the frame again with this build" },
        { "the version before the flush", "frame.vfd is a frame dump of version 2, not 3: dump the frame again with this build" },
        { "an unknown op", "frame.vfd is damaged: step 0 has the unknown op 23" },
        { "a clip short of its size", "frame.vfd is damaged: step 0 (Scissor) does not fit the dump" },
        { "a viewport short of its size", "frame.vfd is damaged: step 0 (Viewport) does not fit the dump" },
        { "a band transform short of its scale", "frame.vfd is damaged: step 0 (PushTransform) does not fit the dump" },
        { "a draw past the instances", "frame.vfd is damaged: step 0 (DrawInstances) does not fit the dump" },
        { "a draw of no mesh", "frame.vfd is damaged: step 0 (DrawInstances) does not fit the dump" },
        { "too few values", "frame.vfd is damaged: step 0 (BeginScene) does not fit the dump" },
        { "an index past the vertices", "frame.vfd is damaged: mesh bad names vertex 3 of 3" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedDump_IsRefusedWithOneLineSayingWhy(string damage, string message)
    {
        byte[] good = Bytes(Sample());
        int header = "VELMORA FRAME DUMP\n".Length;
        // Each arm spoils one thing. The version cases leave the old checksum in place, so the
        // reader must look at the version before the checksum; "header only" keeps 3 of the
        // version's 4 bytes, one too few to read. A name without an arm ends in the
        // ArgumentException, outside the expected throw.
        byte[] file = damage switch
        {
            "not a dump" => "PNG and other things"u8.ToArray(),
            "empty" => Array.Empty<byte>(),
            "cut short" => good[..(good.Length / 2)],
            "header only" => good[..(header + 3)],
            "a byte flipped" => Flip(good, good.Length / 2),
            "bytes after it" => [.. good, 0],
            "another version" => WithVersion(good, header, 99),
            "the version before the banner's band" => WithVersion(good, header, 1),
            "the version before the flush" => WithVersion(good, header, 2),
            "an unknown op" => Bytes(WithStep((FrameOp)23, [])),
            "a clip short of its size" => Bytes(WithStep(FrameOp.Scissor, [25, 0, 490])),
            "a viewport short of its size" => Bytes(WithStep(FrameOp.Viewport, [25, 90])),
            "a band transform short of its scale" => Bytes(WithStep(FrameOp.PushTransform, [], [50.625f, 0f, 0.90625f])),
            "a draw past the instances" => Bytes(WithStep(FrameOp.DrawInstances, [0, 0, 1, 5])),
            "a draw of no mesh" => Bytes(WithStep(FrameOp.DrawInstances, [7, 0, 0, 1])),
            "too few values" => Bytes(WithStep(FrameOp.BeginScene, [], [1f, 2f])),
            "an index past the vertices" => Bytes(WithMesh(new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3]))),
            _ => throw new ArgumentException(damage),
        };

        var e = Assert.Throws<FrameDumpException>(() => FrameDump.Read(new MemoryStream(file), "frame.vfd"));

        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    private static byte[] WithVersion(byte[] bytes, int at, int version)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(version).CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The dump holds one mesh and one instance, so a draw of mesh 7, or of 5 instances from 1 on,
    /// points outside it. It is written with a checksum that fits, which leaves the step itself as
    /// the reason to refuse. The sample has 23 kinds of step; if they count from 0, 23 is the first
    /// unknown op, and a new kind would take that number.
    /// </summary>
    private static FrameDump WithStep(FrameOp op, int[] ints, float[]? floats = null)
    {
        var dump = new FrameDump { Width = 1, Height = 1 };
        dump.MeshIndex(new Mesh("one", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]));
        dump.Instances.Add(new DrawInstance(Matrix4x4.Identity, Color.White));
        dump.Add(op, ints, floats);
        return dump;
    }

    /// <summary>
    /// The mesh's indices may overrun: with 3 vertices the valid ones are 0 to 2, and an index of 3
    /// is refused on reading, not here.
    /// </summary>
    private static FrameDump WithMesh(Mesh mesh)
    {
        var dump = new FrameDump { Width = 1, Height = 1 };
        dump.MeshIndex(mesh);
        return dump;
    }
}
