/*
 * Checks which draw groups and instances a render list produces for small scenes whose answer can
 * be worked out by hand. A test loads its scene through Load, which adds the camera and fog and
 * steps the game once, then calls Build and reads the spans the list exposes. Those spans and the
 * Drawn helper read the shared _list, so Build has to come first. The cases cover what is left out
 * (by fog, faintness or hiding), which mesh is drawn, how opaque meshes are grouped, ordered and
 * cut into parts, and the order of blended things.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Rendering;

/// <summary>
/// What a frame draws, worked out headless from small scenes: a camera at (0, 2, 0) looking along +z under a sky of
/// one colour, fog from 30 to 100 in that colour unless a case says otherwise.
/// </summary>
public sealed class RenderListTests : IDisposable
{
    /// <summary>
    /// A constant, because the InlineData attributes compute distances from it.
    /// </summary>
    private const float FogEnd = 100f;

    private static readonly Color Sky = new(0.6f, 0.8f, 1f);

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the game and the list start fresh
    /// and Dispose ends that case's game.
    /// </summary>
    private readonly TestGame _game = new(fps: 60f);
    private readonly Mesh _box = MeshBuilder.Box("Box", Vector3.One);
    private readonly Mesh _ball = MeshBuilder.Sphere("Ball", 0.5f);
    private readonly Material _plain = new("Plain", new Color(1f, 0.2f, 0.2f));
    private readonly RenderList _list = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The sky argument replaces only the camera's background while the fog keeps the colour of
    /// Sky, so passing another colour makes the two differ. The build callback runs after the fog
    /// is set and after the camera is created under the name Camera, which HiddenThings_AreNotDrawn
    /// looks up.
    /// </summary>
    private Scene Load(Action<Scene> build, bool fog = true, Color? sky = null)
    {
        Scene scene = _game.Load("Fixture", s =>
        {
            SceneObject cam = s.Create("Camera", "MainCamera");
            cam.LocalPosition = new Vector3(0f, 2f, 0f);
            cam.Add(new Camera { Background = sky ?? Sky });
            s.Fog.Enabled = fog;
            s.Fog.Color = Sky;
            s.Fog.Start = 30f;
            s.Fog.End = FogEnd;
            build(s);
        });
        _game.Step();
        return scene;
    }

    private static MeshRenderer Put(Scene s, Mesh mesh, Material material, Vector3 at, float scale = 1f)
    {
        SceneObject o = s.Create(mesh.Name);
        o.LocalPosition = at;
        o.LocalScale = new Vector3(scale);
        return o.Add(new MeshRenderer(mesh, material));
    }

    /// <summary>Every drawn instance of some groups in drawing order: its mesh, switches, place and colour.</summary>
    private List<(Mesh Mesh, DrawSwitches Switches, Vector3 At, Color Color)> Drawn(ReadOnlySpan<DrawGroup> groups)
    {
        // Resolves each group's run in the shared instance array, First up to First + Count, into
        // one flat list, so tests can compare the drawing order without regard to how it was
        // batched. An empty group fails at once.
        var drawn = new List<(Mesh, DrawSwitches, Vector3, Color)>();
        foreach (DrawGroup g in groups)
        {
            Assert.True(g.Count > 0);
            for (int i = g.First; i < g.First + g.Count; i++)
            {
                DrawInstance d = _list.Instances[i];
                drawn.Add((g.Mesh, g.Switches, d.Model.Translation, d.Color));
            }
        }

        return drawn;
    }

    [Theory]
    [InlineData(50f, true, 0f, false, true)] // inside the fog
    [InlineData(FogEnd + 0.5f, true, 0f, false, true)] // reaching back over the fog's end
    [InlineData(150f, true, 0f, false, false)] // wholly past it: the sky's colour on the sky
    [InlineData(150f, true, 0.001f, false, false)] // a sky the same on screen
    [InlineData(150f, true, 0.01f, false, true)] // a sky one shade off shows the fogged mesh against it
    [InlineData(150f, false, 0f, false, true)] // no fog
    [InlineData(150f, true, 0f, true, true)] // unlit: the fog does not touch it
    public void MeshesWhollyPastTheFogsEnd_AreLeftOut_OnlyWhereTheSkyIsTheFogsColour(float z, bool fog, float skyOffset, bool unlit, bool drawn)
    {
        // On an 8-bit channel the sky's red of 0.6 is 153; an offset of 0.001 gives 153.255, still
        // 153 when rounded, and 0.01 gives 155.55, a different value. The cube at 100.5 spans 100
        // to 101, so its near face just touches the fog's end and it stays.
        Load(s => Put(s, _box, new Material("M", Color.White) { Unlit = unlit }, new Vector3(0f, 2f, z)), fog, Sky with { R = Sky.R + skyOffset });

        _list.Build(_game.Scene);

        Assert.Equal(drawn ? 1 : 0, _list.Instances.Length);
        // Left out or not, the scene still uses the mesh.
        Assert.Equal(new[] { _box }, _list.ShownMeshes.ToArray());
    }

    [Theory]
    [InlineData(0f, 101.5f, false)] // straight ahead, past the fog's end
    [InlineData(28f, 98f, true)] // farther than the fog's end from the camera, but not as deep along the view
    public void TheFog_IsMeasuredByDepthAlongTheView(float x, float z, bool drawn)
    {
        // At (28, 98) the distance is the root of 28 * 28 + 98 * 98, about 101.9 and so past 100,
        // yet the depth is 98, where the fog is not complete.
        Load(s => Put(s, _box, _plain, new Vector3(x, 2f, z)));

        _list.Build(_game.Scene);

        Assert.Equal(drawn ? 1 : 0, _list.Instances.Length);
    }

    public enum Blended
    {
        Shadow,
        Sprite,
        Particles,
    }

    [Theory]
    [InlineData(Blended.Shadow, 95f, 1f, false, false, true)] // in the fog, still darkening the floor
    [InlineData(Blended.Shadow, 101f, 1f, false, false, false)] // the fog leaves it nothing
    [InlineData(Blended.Shadow, 101f, 1f, true, false, false)] // the floor under it is as fogged, whatever the sky
    [InlineData(Blended.Sprite, 95f, 1f, false, false, true)]
    [InlineData(Blended.Sprite, 101f, 1f, false, false, false)]
    [InlineData(Blended.Sprite, 101f, 1f, true, false, true)] // a sky of another colour shows the fog's colour on it
    [InlineData(Blended.Sprite, 101f, 1f, false, true, true)] // so does an unfogged mesh behind it
    [InlineData(Blended.Sprite, 10f, 0.001f, false, false, false)] // too faint to change a pixel
    [InlineData(Blended.Particles, 95f, 1f, false, false, true)]
    [InlineData(Blended.Particles, 101f, 1f, false, false, false)]
    [InlineData(Blended.Particles, 101f, 1f, true, false, true)]
    [InlineData(Blended.Particles, 101f, 1f, false, true, true)]
    [InlineData(Blended.Particles, 10f, 0.001f, false, false, false)]
    public void BlendedThingsThatCannotChangeAPixel_AreLeftOut(Blended kind, float z, float alpha, bool otherSky, bool unfoggedBehind, bool drawn)
    {
        // With an alpha of 0.001 the largest change to an 8-bit channel is 0.255 of one step, too
        // little to show.
        Load(
            s =>
            {
                SceneObject o = s.Create("Thing");
                switch (kind)
                {
                    case Blended.Shadow:
                        o.LocalPosition = new Vector3(0f, 0.5f, z);
                        // The caster is opaque, so the blended groups hold its shadow and nothing
                        // else.
                        o.Add(new MeshRenderer(_box, _plain) { CastsShadow = true });
                        break;
                    case Blended.Sprite:
                        o.LocalPosition = new Vector3(0f, 0.1f, z);
                        o.Add(new Sprite { Shape = SpriteShape.Circle, Color = Color.White.WithAlpha(alpha) });
                        break;
                    case Blended.Particles:
                        o.LocalPosition = new Vector3(0f, 2f, z);
                        // Without speed or gravity the particles stay at the emitter's depth, so z
                        // holds for them too. Both colours carry the alpha, so whichever a
                        // particle gets is equally faint.
                        o.Add(new ParticleEmitter { Count = 3, Speed = 0f, Gravity = 0f, Color = Color.White.WithAlpha(alpha), Color2 = Color.White.WithAlpha(alpha) });
                        break;
                }

                if (unfoggedBehind)
                {
                    // Unlit and therefore unfogged. At 300 its half-width of 10 covers about 10 *
                    // 101 / 300 = 3.4 around the view axis at a depth of 101, enough to stand
                    // behind the sprite, which lies 1.9 below the axis.
                    Put(s, MeshBuilder.Box("Sun", new Vector3(20f)), new Material("Glow", Color.White) { Unlit = true }, new Vector3(0f, 2f, 300f));
                }
            },
            sky: otherSky ? Color.Black : Sky);

        _list.Build(_game.Scene);

        int count = Drawn(_list.BlendedGroups).Count;
        Assert.Equal(drawn ? (kind == Blended.Particles ? 3 : 1) : 0, count);
    }

    [Theory]
    [InlineData(2f, 150f, true)] // in front of the unlit mesh on screen
    [InlineData(50f, 150f, false)] // in view, but beside it
    [InlineData(2f, 350f, false)] // straight behind it
    public void AFarMesh_IsKept_WhereItStandsInFrontOfAnUnfoggedOne(float y, float z, bool kept)
    {
        var glow = new Material("Glow", Color.White) { Unlit = true };
        Mesh sun = MeshBuilder.Box("Sun", new Vector3(20f));
        // Seen from the camera, the sun covers about 5 above and below the view axis at a depth of
        // 150 (10 * 150 / 300), so a box at y = 2 is in front of it and one at y = 50 is well
        // above it.
        Load(s =>
        {
            Put(s, _box, _plain, new Vector3(0f, y, z));
            Put(s, sun, glow, new Vector3(0f, 2f, 300f));
        });

        _list.Build(_game.Scene);

        var drawn = Drawn(_list.OpaqueGroups);
        Assert.Contains(drawn, d => d.Mesh == sun && !d.Switches.Fogged);
        Assert.Equal(kept, drawn.Exists(d => d.Mesh == _box));
    }

    [Theory]
    [InlineData(20f, false, false)]
    [InlineData(39.5f, false, false)]
    [InlineData(40f, false, true)]
    [InlineData(80f, false, true)]
    [InlineData(39.5f, true, false)]
    [InlineData(80f, true, true)]
    public void AMeshWithAStandIn_DrawsTheStandIn_FromItsDistanceOn(float z, bool seeThrough, bool standIn)
    {
        Mesh far = MeshBuilder.Box("BoxFar", Vector3.One);
        Mesh near = MeshBuilder.Box("BoxNear", Vector3.One).WithCoarse(far, 40f);
        Load(s => Put(s, near, new Material("M", Color.White.WithAlpha(seeThrough ? 0.5f : 1f)), new Vector3(0f, 2f, z)));

        _list.Build(_game.Scene);

        DrawGroup g = Assert.Single(seeThrough ? _list.BlendedGroups.ToArray() : _list.OpaqueGroups.ToArray());
        Assert.Same(standIn ? far : near, g.Mesh);
        Assert.Empty(seeThrough ? _list.OpaqueGroups.ToArray() : _list.BlendedGroups.ToArray());
        Assert.Equal(new[] { near }, _list.ShownMeshes.ToArray());
    }

    [Theory]
    [InlineData("1 1 1 1", "0 1 2")] // a part a group
    [InlineData("2 2 2 2 2 2 2 2", "1 3 5")] // two groups a part
    [InlineData("9 1 1 1", "0")] // the first group alone sends three parts
    [InlineData("1 1 1 9", "2")] // the rest comes last, which ends the pass anyway
    [InlineData("5", "")]
    public void TheOpaquePass_IsSentInPartsOfEqualTriangles(string boxesPerGroup, string endsPart)
    {
        // The boxes have equal triangle counts, so numbers of boxes stand for triangles. With four
        // parts, a group ends a part when the running total reaches a quarter, half or three
        // quarters: eight groups of 2 make 16, and 4, 8 and 12 are reached after groups 1, 3 and
        // 5. In "9 1 1 1" the first group reaches all three marks at once and is flagged a single
        // time.
        int[] counts = boxesPerGroup.Split(' ').Select(int.Parse).ToArray();
        Load(s =>
        {
            // Group g lies at z = 10 (g + 1), so the groups are drawn in this order, nearest first.
            for (int g = 0; g < counts.Length; g++)
            {
                Mesh box = MeshBuilder.Box("Box" + g, Vector3.One);
                for (int i = 0; i < counts[g]; i++)
                {
                    // Rows of five, centred on x = 0. A group's boxes share one depth, so their
                    // number does not alter the order of the groups.
                    Put(s, box, _plain, new Vector3((i % 5) * 0.8f - 1.6f, 2f + (i / 5) * 1.2f, 10f * (g + 1)));
                }
            }
        });

        _list.Build(_game.Scene);

        DrawGroup[] groups = _list.OpaqueGroups.ToArray();
        Assert.Equal(counts.Select((_, g) => "Box" + g), groups.Select(x => x.Mesh.Name));
        Assert.Equal(endsPart, string.Join(" ", Enumerable.Range(0, groups.Length).Where(g => groups[g].EndsPart)));
        // Four parts have three ends inside the pass; the expected strings above rest on that
        // count.
        Assert.Equal(3, RenderList.OpaqueParts - 1);
    }

    [Theory]
    [InlineData(true, "0 2 5|1|3|4")]
    [InlineData(false, "0|1|2|3|4|5")]
    public void OpaqueMeshes_AreGroupedByMeshAndSwitches_InSceneOrder(bool batching, string groups)
    {
        // Blue differs from Plain in colour alone, which travels with the instance, so both share
        // a group; emission and unlit show in the switches and split the groups.
        var blue = new Material("Blue", new Color(0.2f, 0.2f, 1f));
        var glow = new Material("Glow", Color.White) { Emission = 0.5f };
        var unlit = new Material("Unlit", Color.White) { Unlit = true };
        (Mesh Mesh, Material Material)[] scene =
        {
            (_box, _plain), (_ball, _plain), (_box, blue), (_box, glow), (_ball, unlit), (_box, _plain),
        };
        Load(s =>
        {
            for (int i = 0; i < scene.Length; i++)
            {
                // The x position encodes the index, from -2.5 for the first to 2.5 for the last,
                // and is read back below to identify each instance. The shared depth keeps
                // distance out of the order.
                Put(s, scene[i].Mesh, scene[i].Material, new Vector3(i - 2.5f, 2f, 10f));
            }
        });
        _list.Batching = batching;

        _list.Build(_game.Scene);

        string[] expected = groups.Split('|');
        ReadOnlySpan<DrawGroup> opaque = _list.OpaqueGroups;
        Assert.Equal(expected.Length, opaque.Length);
        int next = 0;
        for (int g = 0; g < expected.Length; g++)
        {
            // The groups' runs lie side by side from the first instance on.
            Assert.Equal(next, opaque[g].First);
            next += opaque[g].Count;
            int[] members = expected[g].Split(' ').Select(int.Parse).ToArray();
            Assert.Equal(members.Length, opaque[g].Count);
            for (int k = 0; k < members.Length; k++)
            {
                DrawInstance d = _list.Instances[opaque[g].First + k];
                (Mesh mesh, Material material) = scene[members[k]];
                Assert.Equal(members[k] - 2.5f, d.Model.Translation.X);
                Assert.Same(mesh, opaque[g].Mesh);
                Assert.Equal(material.Color, d.Color);
                Assert.Equal(DrawSwitches.Of(material, fogOn: true), opaque[g].Switches);
            }
        }

        Assert.Equal(next, _list.Instances.Length);
        Assert.Empty(_list.BlendedGroups.ToArray());
    }

    [Theory]
    [InlineData(true, "Ball|Box|Floor")]
    [InlineData(false, "Floor|Box|Ball|Box")]
    public void OpaqueGroups_AreDrawnNearestFirst_FloorsAfterWhatStandsOnThem(bool batching, string order)
    {
        // Placed at z = 40 it spans -10 to 90, with its top at y = 0. Sorted by its nearest point
        // it would come first; batched, it has to come last, after the ball at 10 and the boxes at
        // 60 and 70.
        Mesh floor = MeshBuilder.Box("Floor", new Vector3(10f, 0.4f, 100f));
        Load(s =>
        {
            // The floor reaches from behind the camera to far ahead: its nearest point is near, its far side far.
            Put(s, floor, _plain, new Vector3(0f, -0.2f, 40f));
            Put(s, _box, _plain, new Vector3(1f, 0.5f, 60f));
            Put(s, _ball, _plain, new Vector3(0f, 0.5f, 10f));
            Put(s, _box, _plain, new Vector3(-1f, 0.5f, 70f));
        });
        // Without batching the groups stay in scene order, so the sorting shows only in the
        // batched case.
        _list.Batching = batching;

        _list.Build(_game.Scene);

        Assert.Equal(order, string.Join("|", _list.OpaqueGroups.ToArray().Select(g => g.Mesh.Name)));
        // A group's members keep the scene's order.
        Assert.Equal(
            batching ? new[] { 0f, 1f, -1f, 0f } : new[] { 0f, 1f, 0f, -1f },
            Drawn(_list.OpaqueGroups).Select(d => d.At.X));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BlendedThings_GoShadowsThenSeeThroughBackToFrontThenSpritesThenParticles(bool batching)
    {
        var glass = new Material("Glass", new Color(0.5f, 1f, 0.5f, 0.5f));
        Load(s =>
        {
            // Only these two cast shadows, so the blended groups hold 2 shadows, 3 glass boxes, 1
            // sprite and 5 particles, 11 instances in all.
            Put(s, _box, _plain, new Vector3(-1f, 0.5f, 10f)).CastsShadow = true;
            Put(s, _box, _plain, new Vector3(1f, 0.5f, 10f)).CastsShadow = true;
            foreach (float z in new[] { 10f, 30f, 20f })
            {
                // Added as 10, 30, 20, so the expected 30, 20, 10 is neither the scene's order nor
                // its reverse and has to come from sorting.
                Put(s, _box, glass, new Vector3(0f, 1f, z));
            }

            SceneObject mark = s.Create("Mark");
            mark.LocalPosition = new Vector3(0f, 0.1f, 8f);
            mark.Add(new Sprite { Shape = SpriteShape.Circle });
            SceneObject burst = s.Create("Burst");
            burst.LocalPosition = new Vector3(0f, 1f, 12f);
            burst.Add(new ParticleEmitter { Count = 5 });
        });
        _list.Batching = batching;

        _list.Build(_game.Scene);

        var drawn = Drawn(_list.BlendedGroups);
        Mesh[] meshes = drawn.Select(d => d.Mesh).ToArray();
        Mesh[] shadow = { _list.ShadowMesh, _list.ShadowMesh };
        Mesh[] glassBoxes = { _box, _box, _box };
        Mesh[] sprite = { _list.SpriteMesh(SpriteShape.Circle) };
        Assert.Equal(shadow.Concat(glassBoxes).Concat(sprite).Concat(Enumerable.Repeat(_list.ParticleMesh, 5)), meshes);
        Assert.Equal(new[] { -1f, 1f }, drawn.Take(2).Select(d => d.At.X));
        Assert.Equal(new[] { 30f, 20f, 10f }, drawn.Skip(2).Take(3).Select(d => d.At.Z));
        Assert.All(drawn.Take(2), d => Assert.True(d.Color.A > 0f && d.Color.A < 1f && d.Switches.Unlit));
        // Batched, neighbours drawn alike share a draw; without batching each instance is its own.
        Assert.Equal(batching ? 4 : drawn.Count, _list.BlendedGroups.Length);
        // The two left over are the opaque casters: 13 instances less the 11 blended ones.
        Assert.Equal(2, _list.Instances.Length - drawn.Count);
    }

    /// <summary>
    /// Switching a renderer, its object or its parent off also takes the mesh out of ShownMeshes;
    /// lying outside the camera's view only keeps it from being drawn.
    /// </summary>
    public enum Hiding
    {
        RendererOff,
        ObjectHidden,
        ParentHidden,
        BehindTheCamera,
        PastTheFarPlane,
        SpriteOff,
        SpriteClear,
        BurstOver,
        CameraHidden,
    }

    [Theory]
    [InlineData(Hiding.RendererOff, false)]
    [InlineData(Hiding.ObjectHidden, false)]
    [InlineData(Hiding.ParentHidden, false)]
    [InlineData(Hiding.BehindTheCamera, true)]
    [InlineData(Hiding.PastTheFarPlane, true)]
    [InlineData(Hiding.SpriteOff, false)]
    [InlineData(Hiding.SpriteClear, false)]
    [InlineData(Hiding.BurstOver, false)]
    [InlineData(Hiding.CameraHidden, false)]
    public void HiddenThings_AreNotDrawn(Hiding hiding, bool stillInUse)
    {
        Mesh hidden = MeshBuilder.Box("Hidden", Vector3.One);
        // Fog is off in this scene, so a mesh past the far plane is not left out on the fog's
        // account.
        Load(
            s =>
            {
                Put(s, _box, _plain, new Vector3(0f, 2f, 10f));
                SceneObject parent = s.Create("Parent");
                SceneObject o = parent.AddChild("Thing");
                o.LocalPosition = hiding switch
                {
                    Hiding.BehindTheCamera => new Vector3(0f, 2f, -10f),
                    Hiding.PastTheFarPlane => new Vector3(0f, 2f, 450f),
                    _ => new Vector3(1f, 1f, 10f),
                };
                switch (hiding)
                {
                    case Hiding.SpriteOff:
                        o.Add(new Sprite { Enabled = false });
                        break;
                    case Hiding.SpriteClear:
                        o.Add(new Sprite { Color = Color.White.WithAlpha(0f) });
                        break;
                    case Hiding.BurstOver:
                        o.Add(new ParticleEmitter { Lifetime = 0.05f });
                        break;
                    default:
                        // Its shadow must not show either.
                        o.Add(new MeshRenderer(hidden, _plain) { CastsShadow = true, Enabled = hiding != Hiding.RendererOff });
                        break;
                }

                // Object and parent are switched off in separate cases: with only the parent
                // hidden, the child is still active itself and must go by its parent's state.
                o.Active = hiding != Hiding.ObjectHidden;
                parent.Active = hiding != Hiding.ParentHidden;
                s.FindNamed("Camera")!.Active = hiding != Hiding.CameraHidden;
            },
            fog: false);
        // Ten more steps at 60 a second last about 0.17 s, well beyond the burst's lifetime of
        // 0.05 s.
        _game.Step(10);

        _list.Build(_game.Scene);

        if (hiding == Hiding.CameraHidden)
        {
            // Without an active camera there is no view, so Build leaves the list empty, the
            // otherwise visible box included.
            Assert.Null(_list.Camera);
            Assert.Empty(_list.ShownMeshes.ToArray());
            Assert.Empty(_list.Instances.ToArray());
            return;
        }

        Assert.Single(Drawn(_list.OpaqueGroups), d => d.Mesh == _box);
        Assert.Empty(_list.BlendedGroups.ToArray());
        // A total of one also rules out a shadow or particle left in the array without a group to
        // draw it.
        Assert.Equal(1, _list.Instances.Length);
        Assert.Equal(stillInUse ? new[] { _box, hidden } : new[] { _box }, _list.ShownMeshes.ToArray());
    }
}
