using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Scenes;

/// <summary>The track's meshes (floors, walls, decorations, hurdle parts), made once per game and kept in its services.</summary>
/// <remarks>White parts take their material's colour; tinted parts are shades of it.</remarks>
public sealed class TrackMeshes
{
    /// <summary>Length of a leapfrogging track piece.</summary>
    public const float PieceLength = 100f;

    /// <summary>From this far from the camera clouds are drawn with their coarse stand-ins.</summary>
    public const float CoarseCloudBeyond = 100f;

    /// <summary>From this far from the camera lanterns and orbs are drawn with their coarse stand-ins.</summary>
    public const float CoarseSmallBeyond = 60f;

    /// <summary>Length of a start-area wall or surface piece.</summary>
    public const float StartLength = 84f;

    /// <summary>x of the walls' centres; their inner faces stand at ±5.</summary>
    public const float WallX = 5.5f;

    /// <summary>Height of the side walls.</summary>
    public const float WallHeight = 2f;

    /// <summary>How far the start area's walls lie inside and above the track pieces' walls, and its floors below theirs.</summary>
    /// <remarks>
    /// The floors go below, so the ball's shadow and the holes' marks, laid a hair above y = 0, stay visible;
    /// the start area's own floor shows only where no track piece lies.
    /// </remarks>
    public const float StartInset = 0.03f;

    /// <summary>Length of a lane line's dash; the gaps between dashes are kept shorter than the floor in the lower third of the view.</summary>
    public const float DashLength = 7f;

    /// <summary>Distance from one dash's start to the next one's.</summary>
    public const float DashPeriod = 10f;

    private static readonly Color Shade1 = new(0.93f, 0.93f, 0.95f);

    // The floor's two tile tones: lit by the sun and the ambient light, a white floor at full tint would burn out
    // to the white of the day sky, and the ground under the camera would read as empty picture.
    private static readonly Color FloorTone = new(0.64f, 0.65f, 0.68f);
    private static readonly Color FloorShade = new(0.58f, 0.6f, 0.65f);
    private static readonly Color Shade2 = new(0.8f, 0.8f, 0.84f);
    private static readonly Color Shade3 = new(0.62f, 0.62f, 0.68f);

    internal TrackMeshes()
    {
        Floor = FloorMesh("TrackFloor", PieceLength, 0f);
        StartFloor = FloorMesh("StartFloor", StartLength, -StartInset);
        Lines = LineMesh("TrackLines", PieceLength, 0f);
        StartLines = LineMesh("StartLines", StartLength, -StartInset);
        Kerbs = KerbMesh("TrackKerbs", PieceLength, 0f);
        StartKerbs = KerbMesh("StartKerbs", StartLength, -StartInset);
        StartBand = Checker("StartBand");
        Wall = WallMesh("TrackWall", PieceLength, 0f);
        StartWall = WallMesh("StartWall", StartLength, StartInset);

        Crystal = MeshBuilder.Combine("Crystal", (MeshBuilder.Gem("Gem", 0.9f, 2.6f, 6), Matrix4x4.Identity, Color.White));
        Pillar = MeshBuilder.Combine(
            "Pillar",
            (MeshBuilder.Box("Shaft", new Vector3(1.3f, 6f, 1.3f)), Matrix4x4.CreateTranslation(0f, 3f, 0f), Color.White),
            (MeshBuilder.Box("Cap", new Vector3(1.6f, 0.4f, 1.6f)), Matrix4x4.CreateTranslation(0f, 6.2f, 0f), Shade2),
            (MeshBuilder.Box("Band", new Vector3(1.36f, 0.3f, 1.36f)), Matrix4x4.CreateTranslation(0f, 4.6f, 0f), Shade3));
        // Far-off decorations are a few pixels across: coarser stand-ins draw the same shapes with fewer triangles.
        Cloud = CloudMesh("Cloud", 10, 14).WithCoarse(CloudMesh("CloudFar", 7, 10), CoarseCloudBeyond);
        Star = MeshBuilder.Combine("Star", (MeshBuilder.Extrude("StarBody", StarOutline(0.9f, 0.4f), 0.35f), Matrix4x4.Identity, Color.White));
        Fan = FanMesh();
        Lantern = LanternMesh("Lantern", 12, 16, 20, 8).WithCoarse(LanternMesh("LanternFar", 8, 10, 12, 5), CoarseSmallBeyond);
        Orb = OrbMesh("Orb", 12, 16).WithCoarse(OrbMesh("OrbFar", 8, 10), CoarseSmallBeyond);
        Arch = ArchMesh();

        Block = HurdleBlock("Block", new Vector3(1.8f, 1.1f, 1f));
        WideBlock = HurdleBlock("WideBlock", new Vector3(3.8f, 1.1f, 1f));
        Slab = HurdleBlock("Slab", new Vector3(3.8f, 1.4f, 1.6f));
        Log = MeshBuilder.Combine(
            "Log",
            (MeshBuilder.Cylinder("LogBody", 0.6f, 3.8f, 18), Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White),
            (MeshBuilder.Box("LogStripeA", new Vector3(3.82f, 0.3f, 1.22f)), Matrix4x4.Identity, Shade3),
            (MeshBuilder.Box("LogStripeB", new Vector3(3.82f, 1.22f, 0.3f)), Matrix4x4.Identity, Shade3));
        Bar = HurdleBlock("Bar", new Vector3(6.4f, 0.7f, 0.6f));
        ShortBar = HurdleBlock("ShortBar", new Vector3(3.4f, 0.7f, 0.6f));
        Blade = HurdleBlock("Blade", new Vector3(0.7f, 3.0f, 0.6f));
        Hub = MeshBuilder.Combine("Hub", (MeshBuilder.Cylinder("HubBody", 0.45f, 0.9f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White));
        Post = MeshBuilder.Combine("Post", (MeshBuilder.Cylinder("PostBody", 0.22f, 1f, 10), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), Color.White));
        Spikes = SpikeRow();
        HammerHead = HurdleBlock("HammerHead", new Vector3(1.8f, 1.4f, 1.2f));
        Arm = MeshBuilder.Combine("Arm", (MeshBuilder.Box("ArmBody", new Vector3(0.25f, 6f, 0.25f)), Matrix4x4.CreateTranslation(0f, -3f, 0f), Color.White));
        Gantry = MeshBuilder.Combine(
            "Gantry",
            (MeshBuilder.Box("Top", new Vector3(11.6f, 0.5f, 0.6f)), Matrix4x4.CreateTranslation(0f, 7.6f, 0f), Color.White),
            (MeshBuilder.Box("LeftLeg", new Vector3(0.5f, 7.6f, 0.5f)), Matrix4x4.CreateTranslation(-5.6f, 3.8f, 0f), Shade2),
            (MeshBuilder.Box("RightLeg", new Vector3(0.5f, 7.6f, 0.5f)), Matrix4x4.CreateTranslation(5.6f, 3.8f, 0f), Shade2));
        RisingWall = HurdleBlock("RisingWall", new Vector3(5.8f, 1.8f, 0.8f));
        RisingPillar = HurdleBlock("RisingPillar", new Vector3(1.6f, 2.2f, 1.6f));
    }

    /// <summary>A 10.4-wide floor piece with a faint tile pattern, its top at y = 0.</summary>
    public Mesh Floor { get; }

    /// <summary>The start area's floor piece, a little below the track's.</summary>
    public Mesh StartFloor { get; }

    /// <summary>Dashed lane lines lying on a track piece's floor.</summary>
    public Mesh Lines { get; }

    public Mesh StartLines { get; }

    /// <summary>Red and white kerbs along both edges of a track piece's floor.</summary>
    public Mesh Kerbs { get; }

    public Mesh StartKerbs { get; }

    /// <summary>A chequered band across the start floor.</summary>
    public Mesh StartBand { get; }

    /// <summary>One side wall of a track piece, standing on the floor at its own x = 0.</summary>
    public Mesh Wall { get; }

    public Mesh StartWall { get; }

    public Mesh Crystal { get; }

    public Mesh Pillar { get; }

    public Mesh Cloud { get; }

    public Mesh Star { get; }

    /// <summary>A four-bladed fan facing along z.</summary>
    public Mesh Fan { get; }

    /// <summary>A glowing ball under a short beam.</summary>
    public Mesh Lantern { get; }

    public Mesh Orb { get; }

    /// <summary>An arch spanning the track above the walls.</summary>
    public Mesh Arch { get; }

    /// <summary>A one-lane hurdle block centred on its origin.</summary>
    public Mesh Block { get; }

    /// <summary>A two-lane hurdle block centred on its origin.</summary>
    public Mesh WideBlock { get; }

    public Mesh Slab { get; }

    /// <summary>A log lying across two lanes, centred on its origin.</summary>
    public Mesh Log { get; }

    public Mesh Bar { get; }

    public Mesh ShortBar { get; }

    /// <summary>A blade standing 3 tall, centred on its origin.</summary>
    public Mesh Blade { get; }

    public Mesh Hub { get; }

    /// <summary>A thin post one unit tall standing on its origin.</summary>
    public Mesh Post { get; }

    /// <summary>Three spikes across one lane, bases at y = 0.</summary>
    public Mesh Spikes { get; }

    public Mesh HammerHead { get; }

    /// <summary>A hanging arm six units long, from its origin downwards.</summary>
    public Mesh Arm { get; }

    /// <summary>A frame over the track that carries hanging hurdles.</summary>
    public Mesh Gantry { get; }

    public Mesh RisingWall { get; }

    public Mesh RisingPillar { get; }

    /// <summary>The game's one set of track meshes, made ahead (<see cref="MeshesAhead"/>) or on first use, and kept in the game's services.</summary>
    public static TrackMeshes Of(Game game) => game.Services.GetOrAdd(game, static g => MeshesAhead.TrackMeshesOf(g) ?? new TrackMeshes());

    private static Mesh CloudMesh(string name, int rings, int segments) => MeshBuilder.Combine(
        name,
        (MeshBuilder.Sphere("C1", 2.2f, rings, segments), Matrix4x4.CreateTranslation(0f, 0f, 0f), Color.White),
        (MeshBuilder.Sphere("C2", 1.6f, rings, segments), Matrix4x4.CreateTranslation(2.3f, -0.4f, 0.3f), Shade1),
        (MeshBuilder.Sphere("C3", 1.7f, rings, segments), Matrix4x4.CreateTranslation(-2.2f, -0.3f, -0.2f), Shade1),
        (MeshBuilder.Sphere("C4", 1.3f, rings, segments), Matrix4x4.CreateTranslation(0.6f, 1.3f, 0.4f), Color.White));

    private static Mesh LanternMesh(string name, int rings, int segments, int ringSegments, int ringSides) => MeshBuilder.Combine(
        name,
        (MeshBuilder.Box("Beam", new Vector3(3.2f, 0.25f, 0.25f)), Matrix4x4.CreateTranslation(0f, 0.9f, 0f), Shade3),
        (MeshBuilder.Sphere("Glow", 0.6f, rings, segments), Matrix4x4.Identity, Color.White),
        (MeshBuilder.Torus("Ring", 0.62f, 0.08f, ringSegments, ringSides), Matrix4x4.CreateRotationX(MathF.PI / 2f), Shade2));

    private static Mesh OrbMesh(string name, int rings, int segments) =>
        MeshBuilder.Combine(name, (MeshBuilder.Sphere("OrbBody", 0.55f, rings, segments), Matrix4x4.Identity, Color.White));

    private static Mesh FloorMesh(string name, float length, float lift)
    {
        const int tiles = 10;
        float tile = length / tiles;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (int i = 0; i < tiles; i++)
        {
            float z = -length * 0.5f + tile * (i + 0.5f);
            // The camera stays above the floor and between the walls, which hide its sides; tiles meet end to end.
            BoxFaces faces = BoxFaces.PlusY | (i == 0 ? BoxFaces.MinusZ : BoxFaces.None) | (i == tiles - 1 ? BoxFaces.PlusZ : BoxFaces.None);
            parts.Add((MeshBuilder.Box("Tile", new Vector3(10.4f, 0.4f, tile), faces), Matrix4x4.CreateTranslation(0f, lift - 0.2f, z), i % 2 == 0 ? FloorTone : FloorShade));
        }

        return MeshBuilder.Combine(name, parts.ToArray());
    }

    private static Mesh LineMesh(string name, float length, float lift)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        // A dash's bottom lies on the floor, where nothing can see it.
        Mesh dash = MeshBuilder.Box("Dash", new Vector3(0.14f, 0.02f, DashLength), BoxFaces.All & ~BoxFaces.MinusY);
        float[] xs = { -3f, -1f, 1f, 3f };
        for (float z = -length * 0.5f + DashLength * 0.5f + 1f; z + DashLength * 0.5f <= length * 0.5f; z += DashPeriod)
        {
            foreach (float x in xs)
            {
                parts.Add((dash, Matrix4x4.CreateTranslation(x, lift + 0.01f, z), Color.White));
            }
        }

        return MeshBuilder.Combine(name, parts.ToArray());
    }

    private static Mesh KerbMesh(string name, float length, float lift)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        const float block = 2.5f;
        var size = new Vector3(0.5f, 0.05f, block);
        var red = new Color(1f, 0.36f, 0.45f);
        int count = (int)(length / block);
        for (int i = 0; i < count; i++)
        {
            float z = -length * 0.5f + block * (i + 0.5f);
            Color c = i % 2 == 0 ? red : Color.White;
            // Only the top and the side facing the track can be seen: the bottom lies on the floor, the outer side
            // against the wall, and the ends against the next block (kept at the strip's two ends).
            BoxFaces ends = (i == 0 ? BoxFaces.MinusZ : BoxFaces.None) | (i == count - 1 ? BoxFaces.PlusZ : BoxFaces.None);
            parts.Add((MeshBuilder.Box("Kerb", size, BoxFaces.PlusY | BoxFaces.PlusX | ends), Matrix4x4.CreateTranslation(-4.75f, lift + 0.025f, z), c));
            parts.Add((MeshBuilder.Box("Kerb", size, BoxFaces.PlusY | BoxFaces.MinusX | ends), Matrix4x4.CreateTranslation(4.75f, lift + 0.025f, z), c));
        }

        return MeshBuilder.Combine(name, parts.ToArray());
    }

    private static Mesh Checker(string name)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        Mesh square = MeshBuilder.Box("Square", new Vector3(1.25f, 0.02f, 1.25f));
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                Color c = (row + col) % 2 == 0 ? Color.White : new Color(0.15f, 0.15f, 0.2f);
                parts.Add((square, Matrix4x4.CreateTranslation(-4.375f + col * 1.25f, 0.01f, row * 1.25f), c));
            }
        }

        return MeshBuilder.Combine(name, parts.ToArray());
    }

    private static Mesh WallMesh(string name, float length, float inset)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box("Body", new Vector3(1f + inset * 2f, WallHeight + inset, length)), Matrix4x4.CreateTranslation(0f, (WallHeight + inset) * 0.5f, 0f), Color.White),
            (MeshBuilder.Box("Cap", new Vector3(1.3f + inset * 2f, 0.3f, length)), Matrix4x4.CreateTranslation(0f, WallHeight + inset + 0.15f, 0f), Shade1),
            (MeshBuilder.Box("Band", new Vector3(1.06f + inset * 2f, 0.35f, length)), Matrix4x4.CreateTranslation(0f, 0.8f, 0f), Shade2),
        };
        Mesh groove = MeshBuilder.Box("Groove", new Vector3(1.08f + inset * 2f, WallHeight - 0.1f, 0.3f));
        for (float z = -length * 0.5f + 5f; z < length * 0.5f; z += 10f)
        {
            parts.Add((groove, Matrix4x4.CreateTranslation(0f, WallHeight * 0.5f, z), Shade3));
        }

        return MeshBuilder.Combine(name, parts.ToArray());
    }

    private static List<Vector2> StarOutline(float outer, float inner)
    {
        var points = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }

        return points;
    }

    private static Mesh FanMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Cylinder("FanHub", 0.35f, 0.4f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f), Shade3),
        };
        Mesh blade = MeshBuilder.Box("FanBlade", new Vector3(0.5f, 1.6f, 0.12f));
        for (int i = 0; i < 4; i++)
        {
            Matrix4x4 place = Matrix4x4.CreateTranslation(0f, 0.95f, 0f) * Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
            parts.Add((blade, place, Color.White));
        }

        return MeshBuilder.Combine("Fan", parts.ToArray());
    }

    private static Mesh ArchMesh()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        Mesh stone = MeshBuilder.Box("ArchStone", new Vector3(1.2f, 1.2f, 1.2f));
        const int stones = 13;
        for (int i = 0; i < stones; i++)
        {
            float a = MathF.PI * i / (stones - 1);
            var p = new Vector3(MathF.Cos(a) * 6.3f, MathF.Sin(a) * 6.3f + 2f, 0f);
            Matrix4x4 place = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(p);
            parts.Add((stone, place, i % 2 == 0 ? Color.White : Shade1));
        }

        return MeshBuilder.Combine("Arch", parts.ToArray());
    }

    private static Mesh HurdleBlock(string name, Vector3 size)
    {
        return MeshBuilder.Combine(
            name,
            (MeshBuilder.Box(name + "Body", size), Matrix4x4.Identity, Color.White),
            (MeshBuilder.Box(name + "Cap", new Vector3(size.X + 0.08f, Math.Min(0.18f, size.Y * 0.2f), size.Z + 0.08f)), Matrix4x4.CreateTranslation(0f, size.Y * 0.5f - 0.06f, 0f), Shade2),
            (MeshBuilder.Box(name + "Stripe", new Vector3(size.X + 0.03f, Math.Min(0.14f, size.Y * 0.15f), size.Z + 0.03f)), Matrix4x4.CreateTranslation(0f, -size.Y * 0.1f, 0f), Shade3));
    }

    private static Mesh SpikeRow()
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box("SpikeBase", new Vector3(1.9f, 0.2f, 0.9f)), Matrix4x4.CreateTranslation(0f, 0.1f, 0f), Shade3),
        };
        Mesh spike = MeshBuilder.Frustum("Spike", 0.32f, 0.02f, 1.1f, 10);
        for (int i = -1; i <= 1; i++)
        {
            parts.Add((spike, Matrix4x4.CreateTranslation(i * 0.6f, 0.75f, 0f), Color.White));
        }

        return MeshBuilder.Combine("Spikes", parts.ToArray());
    }
}
