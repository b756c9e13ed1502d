using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>
/// The thirteen animated hurdle designs with their clips: sliding (6), falling from height 20 (7, 10),
/// turning (8) and rising (9, with idle clips). The one-shot designs are templates that the obstacle sets
/// copy afresh at each placement; the falling ones are built into a set once and re-arm themselves.
/// </summary>
/// <remarks>
/// A new design, say "Huddle_11": add its clip name to <see cref="HurdleClips"/>; add a
/// <c>Track/Huddle_11_Anim.cs</c> deriving from <see cref="HuddleAnim"/> (its clip, trigger distance and,
/// if it rises, an idle clip); here, a template property built with <c>Design(HurdleClips.Huddle_11, Build…)</c>
/// whose builder adds the meshes through <c>Hazard</c> (so a touch is a crash), the clip and the anim
/// component; then place it from a set in <c>ObstacleSets.cs</c> with <c>b.OneShot(b.Kit.Hurdles.…, x, z)</c>.
/// Copy a case of <c>tests/Velmora.Tests/Track/AnimatedHurdleTests.cs</c> for its trigger and crash.
/// </remarks>
public sealed class ObstacleHurdles
{
    /// <summary>The height a falling hurdle drops from.</summary>
    public const float DropHeight = 20f;

    private readonly TrackMeshes _meshes;
    private readonly TrackLook _look;
    private readonly Material _hurdle;
    private readonly Material _hurdle10;
    private readonly Template _crash;

    public ObstacleHurdles(TrackMeshes meshes, TrackLook look, Material hurdle, Material hurdle10, Template crash)
    {
        _meshes = meshes;
        _look = look;
        _hurdle = hurdle;
        _hurdle10 = hurdle10;
        _crash = crash;
        Roller = Design(HurdleClips.Huddle_6_1, BuildRoller);
        Slider = Design(HurdleClips.Huddle_6_2, BuildSlider);
        CrossingSliders = Design(HurdleClips.Huddle_6_3, BuildCrossingSliders);
        Turnstile = Design(HurdleClips.Huddle_8_1, BuildTurnstile);
        Windmill = Design(HurdleClips.Huddle_8_2, BuildWindmill);
        TwinTurnstiles = Design(HurdleClips.Huddle_8_3, BuildTwinTurnstiles);
        Sweeper = Design(HurdleClips.Huddle_8_4, BuildSweeper);
        Pendulum = Design(HurdleClips.Huddle_8_5, BuildPendulum);
        Spikes = Design(HurdleClips.Huddle_9_1, BuildSpikes);
        RisingWall = Design(HurdleClips.Huddle_9_2, BuildRisingWall);
        RisingPillars = Design(HurdleClips.Huddle_9_3, BuildRisingPillars);
    }

    /// <summary>6.1: a log across two lanes that slides towards the ball by itself and rolls.</summary>
    public Template Roller { get; }

    /// <summary>6.2: a block sliding from wall to wall.</summary>
    public Template Slider { get; }

    /// <summary>6.3: two blocks sliding across each other.</summary>
    public Template CrossingSliders { get; }

    /// <summary>8.1: a long bar turning about a post in the centre.</summary>
    public Template Turnstile { get; }

    /// <summary>8.2: two blades turning about a hub hung from a gantry; laid in the centre lane.</summary>
    public Template Windmill { get; }

    /// <summary>8.3: two short bars turning in opposite directions, a gap between them.</summary>
    public Template TwinTurnstiles { get; }

    /// <summary>8.4: a bar sweeping out from the left wall and back.</summary>
    public Template Sweeper { get; }

    /// <summary>8.5: a hammer swinging from a gantry; laid in the centre lane.</summary>
    public Template Pendulum { get; }

    /// <summary>9.1: spikes across three lanes that peek out, then spring up.</summary>
    public Template Spikes { get; }

    /// <summary>9.2: a wall across three lanes rising from the floor.</summary>
    public Template RisingWall { get; }

    /// <summary>9.3: three pillars rising one after another.</summary>
    public Template RisingPillars { get; }

    /// <summary>Builds a falling hurdle (7, or 10 when <paramref name="ten"/>) into a set at a lane and z; returns its player.</summary>
    /// <remarks>The hurdle's parent is a drop group of its own at that z, so the distances are measured from there.</remarks>
    public AnimationPlayer AddFalling(SceneObject set, float x, float z, bool ten)
    {
        SceneObject group = set.AddChild(ten ? "Drop_10" : "Drop_7");
        group.LocalPosition = new Vector3(0f, 0f, z);
        SceneObject holder = group.AddChild(ten ? HurdleClips.Huddle_10 : HurdleClips.Huddle_7);
        holder.LocalPosition = new Vector3(x, 0f, 0f);
        Mesh mesh = ten ? _meshes.Slab : _meshes.Block;
        Vector3 size = ten ? new Vector3(3.8f, 1.4f, 1.6f) : new Vector3(1.8f, 1.1f, 1f);
        float rest = size.Y * 0.5f;
        // The first child is the one that falls and is put back at height 20.
        SceneObject block = Hazard(holder, "Block", mesh, ten ? _hurdle10 : _hurdle, size);
        block.LocalPosition = new Vector3(0f, DropHeight, 0f);
        SceneObject mark = holder.AddChild("DropMark");
        mark.LocalPosition = new Vector3(0f, 0.03f, 0f);
        mark.Add(new Sprite { Shape = SpriteShape.Shadow, Size = new Vector2(size.X + 0.8f, size.Z + 0.8f), Color = new Color(0f, 0f, 0f, 0.3f) });

        var clip = new Clip(ten ? HurdleClips.Huddle_10 : HurdleClips.Huddle_7, false, new AnimationTrack(
            "Block",
            TrackProperty.Position,
            new Keyframe(0f, new Vector3(0f, DropHeight, 0f)),
            new Keyframe(0.62f, new Vector3(0f, rest, 0f)),
            new Keyframe(0.74f, new Vector3(0f, rest + 0.7f, 0f)),
            new Keyframe(0.86f, new Vector3(0f, rest, 0f)),
            new Keyframe(0.93f, new Vector3(0f, rest + 0.2f, 0f)),
            new Keyframe(1f, new Vector3(0f, rest, 0f))));
        AnimationPlayer player = holder.Add(new AnimationPlayer()).AddClip(clip);
        holder.Add<ReArmingHuddleAnim>(ten ? new Huddle_10_Anim() : new Huddle_7_Anim());
        return player;
    }

    private Template Design(string name, Action<SceneObject, AnimationPlayer> build) => new(name, () =>
    {
        var root = new SceneObject(name);
        AnimationPlayer player = root.Add(new AnimationPlayer());
        build(root, player);
        return root;
    })
    {
        Recycles = true,
    };

    private void BuildRoller(SceneObject root, AnimationPlayer player)
    {
        SceneObject log = Hazard(root, "Log", _meshes.Log, _hurdle, new Vector3(3.8f, 1.2f, 1.2f));
        log.LocalPosition = new Vector3(0f, 0.6f, 0f);
        player.AddClip(Loop(HurdleClips.Huddle_6_1, "Log", TrackProperty.Euler, 0.9f, Vector3.Zero, new Vector3(-180f, 0f, 0f), new Vector3(-360f, 0f, 0f)));
        root.Add(new Huddle_6_1_Anim());
    }

    private void BuildSlider(SceneObject root, AnimationPlayer player)
    {
        SceneObject block = Hazard(root, "Slider", _meshes.Block, _hurdle, new Vector3(1.8f, 1.1f, 1f));
        block.LocalPosition = new Vector3(-3.1f, 0.55f, 0f);
        player.AddClip(Loop(HurdleClips.Huddle_6_2, "Slider", TrackProperty.Position, 2.4f, new Vector3(-3.1f, 0.55f, 0f), new Vector3(3.1f, 0.55f, 0f), new Vector3(-3.1f, 0.55f, 0f)));
        root.Add(new Huddle_6_2_Anim());
    }

    private void BuildCrossingSliders(SceneObject root, AnimationPlayer player)
    {
        SceneObject a = Hazard(root, "SliderA", _meshes.Block, _hurdle, new Vector3(1.8f, 1.1f, 1f));
        a.LocalPosition = new Vector3(-3.1f, 0.55f, 0f);
        SceneObject b = Hazard(root, "SliderB", _meshes.Block, _hurdle, new Vector3(1.8f, 1.1f, 1f));
        b.LocalPosition = new Vector3(3.1f, 0.55f, 3f);
        player.AddClip(new Clip(
            HurdleClips.Huddle_6_3,
            true,
            Keys("SliderA", TrackProperty.Position, 2f, new Vector3(-3.1f, 0.55f, 0f), new Vector3(3.1f, 0.55f, 0f), new Vector3(-3.1f, 0.55f, 0f)),
            Keys("SliderB", TrackProperty.Position, 2f, new Vector3(3.1f, 0.55f, 3f), new Vector3(-3.1f, 0.55f, 3f), new Vector3(3.1f, 0.55f, 3f))));
        root.Add(new Huddle_6_3_Anim());
    }

    private void BuildTurnstile(SceneObject root, AnimationPlayer player)
    {
        Post(root, Vector3.Zero, 1.3f);
        SceneObject bar = Hazard(root, "Rotor", _meshes.Bar, _hurdle, new Vector3(6.4f, 0.7f, 0.6f));
        bar.LocalPosition = new Vector3(0f, 0.6f, 0f);
        player.AddClip(Loop(HurdleClips.Huddle_8_1, "Rotor", TrackProperty.Euler, 2.6f, Vector3.Zero, new Vector3(0f, 180f, 0f), new Vector3(0f, 360f, 0f)));
        root.Add(new Huddle_8_1_Anim());
    }

    private void BuildWindmill(SceneObject root, AnimationPlayer player)
    {
        SceneObject gantry = root.AddChild("Gantry");
        gantry.LocalPosition = new Vector3(0f, 0f, 0.9f);
        gantry.Add(new MeshRenderer(_meshes.Gantry, _look.Metal));
        SceneObject arm = root.AddChild("HubArm");
        arm.LocalPosition = new Vector3(0f, 7.6f, 0.6f);
        arm.LocalScale = new Vector3(1f, 0.72f, 1f);
        arm.Add(new MeshRenderer(_meshes.Arm, _look.Metal));
        SceneObject rotor = root.AddChild("Rotor");
        rotor.LocalPosition = new Vector3(0f, 3.3f, 0f);
        SceneObject hub = rotor.AddChild("Hub");
        hub.Add(new MeshRenderer(_meshes.Hub, _look.Metal));
        Hazard(rotor, "BladeUp", _meshes.Blade, _hurdle, new Vector3(0.7f, 3f, 0.6f)).LocalPosition = new Vector3(0f, 1.65f, 0f);
        Hazard(rotor, "BladeDown", _meshes.Blade, _hurdle, new Vector3(0.7f, 3f, 0.6f)).LocalPosition = new Vector3(0f, -1.65f, 0f);
        player.AddClip(Loop(HurdleClips.Huddle_8_2, "Rotor", TrackProperty.Euler, 3.2f, Vector3.Zero, new Vector3(0f, 0f, 180f), new Vector3(0f, 0f, 360f)));
        root.Add(new Huddle_8_2_Anim());
    }

    private void BuildTwinTurnstiles(SceneObject root, AnimationPlayer player)
    {
        Post(root, new Vector3(-2.4f, 0f, 0f), 1.3f);
        Post(root, new Vector3(2.4f, 0f, 0f), 1.3f);
        Hazard(root, "RotorL", _meshes.ShortBar, _hurdle, new Vector3(3.4f, 0.7f, 0.6f)).LocalPosition = new Vector3(-2.4f, 0.6f, 0f);
        Hazard(root, "RotorR", _meshes.ShortBar, _hurdle, new Vector3(3.4f, 0.7f, 0.6f)).LocalPosition = new Vector3(2.4f, 0.6f, 0f);
        player.AddClip(new Clip(
            HurdleClips.Huddle_8_3,
            true,
            Keys("RotorL", TrackProperty.Euler, 2.2f, Vector3.Zero, new Vector3(0f, 180f, 0f), new Vector3(0f, 360f, 0f)),
            Keys("RotorR", TrackProperty.Euler, 2.2f, Vector3.Zero, new Vector3(0f, -180f, 0f), new Vector3(0f, -360f, 0f))));
        root.Add(new Huddle_8_3_Anim());
    }

    private void BuildSweeper(SceneObject root, AnimationPlayer player)
    {
        Post(root, new Vector3(-4.5f, 0f, 0f), 1.4f);
        SceneObject pivot = root.AddChild("Pivot");
        pivot.LocalPosition = new Vector3(-4.5f, 0.6f, 0f);
        pivot.LocalEuler = new Vector3(0f, -85f, 0f);
        Hazard(pivot, "SweepBar", _meshes.Bar, _hurdle, new Vector3(6.4f, 0.7f, 0.6f)).LocalPosition = new Vector3(3.2f, 0f, 0f);
        player.AddClip(new Clip(
            HurdleClips.Huddle_8_4,
            true,
            new AnimationTrack(
                "Pivot",
                TrackProperty.Euler,
                new Keyframe(0f, new Vector3(0f, -85f, 0f)),
                new Keyframe(0.6f, new Vector3(0f, 0f, 0f)),
                new Keyframe(1.3f, new Vector3(0f, 0f, 0f)),
                new Keyframe(1.9f, new Vector3(0f, -85f, 0f)),
                new Keyframe(2.6f, new Vector3(0f, -85f, 0f)))));
        root.Add(new Huddle_8_4_Anim());
    }

    private void BuildPendulum(SceneObject root, AnimationPlayer player)
    {
        SceneObject gantry = root.AddChild("Gantry");
        gantry.LocalPosition = new Vector3(0f, 0f, 0.8f);
        gantry.Add(new MeshRenderer(_meshes.Gantry, _look.Metal));
        SceneObject swing = root.AddChild("Swing");
        swing.LocalPosition = new Vector3(0f, 7.4f, 0f);
        swing.LocalEuler = new Vector3(0f, 0f, -50f);
        SceneObject arm = swing.AddChild("Arm");
        arm.Add(new MeshRenderer(_meshes.Arm, _look.Metal));
        Hazard(swing, "Head", _meshes.HammerHead, _hurdle, new Vector3(1.8f, 1.4f, 1.2f)).LocalPosition = new Vector3(0f, -6.4f, 0f);
        player.AddClip(new Clip(
            HurdleClips.Huddle_8_5,
            true,
            new AnimationTrack(
                "Swing",
                TrackProperty.Euler,
                new Keyframe(0f, new Vector3(0f, 0f, -50f)),
                new Keyframe(0.45f, new Vector3(0f, 0f, -25f)),
                new Keyframe(0.9f, new Vector3(0f, 0f, 25f)),
                new Keyframe(1.35f, new Vector3(0f, 0f, 50f)),
                new Keyframe(1.8f, new Vector3(0f, 0f, 25f)),
                new Keyframe(2.25f, new Vector3(0f, 0f, -25f)),
                new Keyframe(2.7f, new Vector3(0f, 0f, -50f)))));
        root.Add(new Huddle_8_5_Anim());
    }

    private void BuildSpikes(SceneObject root, AnimationPlayer player)
    {
        SceneObject rise = root.AddChild("Rise");
        rise.LocalPosition = new Vector3(0f, -1.05f, 0f);
        for (int i = -1; i <= 1; i++)
        {
            SceneObject row = rise.AddChild("SpikeRow");
            row.LocalPosition = new Vector3(i * 1.95f, 0f, 0f);
            row.Add(new MeshRenderer(_meshes.Spikes, _hurdle));
        }

        AddHit(rise, new Vector3(5.6f, 0.8f, 0.8f), new Vector3(0f, 0.5f, 0f));
        player.AddClip(Loop(HurdleClips.Huddle_9_1_Idle, "Rise", TrackProperty.Position, 1.1f, new Vector3(0f, -1.15f, 0f), new Vector3(0f, -0.98f, 0f), new Vector3(0f, -1.15f, 0f)));
        player.AddClip(new Clip(HurdleClips.Huddle_9_1, false, new AnimationTrack("Rise", TrackProperty.Position, new Keyframe(0f, new Vector3(0f, -1.1f, 0f)), new Keyframe(0.22f, new Vector3(0f, 0.12f, 0f)), new Keyframe(0.32f, Vector3.Zero))));
        root.Add(new Huddle_9_1_Anim());
    }

    private void BuildRisingWall(SceneObject root, AnimationPlayer player)
    {
        SceneObject rise = root.AddChild("Rise");
        rise.LocalPosition = new Vector3(0f, -1.7f, 0f);
        SceneObject wall = rise.AddChild("WallBody");
        wall.LocalPosition = new Vector3(0f, 0.9f, 0f);
        wall.Add(new MeshRenderer(_meshes.RisingWall, _hurdle));
        AddHit(rise, new Vector3(5.6f, 1.2f, 0.7f), new Vector3(0f, 0.9f, 0f));
        player.AddClip(Loop(HurdleClips.Huddle_9_2_Idle, "Rise", TrackProperty.Position, 1.6f, new Vector3(0f, -1.72f, 0f), new Vector3(0f, -1.6f, 0f), new Vector3(0f, -1.72f, 0f)));
        player.AddClip(new Clip(HurdleClips.Huddle_9_2, false, new AnimationTrack("Rise", TrackProperty.Position, new Keyframe(0f, new Vector3(0f, -1.7f, 0f)), new Keyframe(0.4f, new Vector3(0f, 0.1f, 0f)), new Keyframe(0.5f, Vector3.Zero))));
        root.Add(new Huddle_9_2_Anim());
    }

    private void BuildRisingPillars(SceneObject root, AnimationPlayer player)
    {
        string[] names = { "RiseA", "RiseB", "RiseC" };
        var idle = new AnimationTrack[3];
        var main = new AnimationTrack[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 3f;
            SceneObject rise = root.AddChild(names[i]);
            rise.LocalPosition = new Vector3(x, -2.05f, 0f);
            SceneObject body = rise.AddChild("PillarBody");
            body.LocalPosition = new Vector3(0f, 1.1f, 0f);
            body.Add(new MeshRenderer(_meshes.RisingPillar, _hurdle));
            AddHit(rise, new Vector3(1.4f, 1.6f, 1.4f), new Vector3(0f, 1.1f, 0f));
            float phase = i * 0.35f;
            idle[i] = new AnimationTrack(
                names[i],
                TrackProperty.Position,
                new Keyframe(0f, new Vector3(x, -2.1f, 0f)),
                new Keyframe(0.6f + phase, new Vector3(x, -2.0f, 0f)),
                new Keyframe(1.8f, new Vector3(x, -2.1f, 0f)));
            float start = i * 0.3f;
            main[i] = new AnimationTrack(
                names[i],
                TrackProperty.Position,
                new Keyframe(0f, new Vector3(x, -2.05f, 0f)),
                new Keyframe(start, new Vector3(x, -2.05f, 0f)),
                new Keyframe(start + 0.3f, new Vector3(x, 0.15f, 0f)),
                new Keyframe(start + 0.4f, Vector3.UnitX * x));
        }

        player.AddClip(new Clip(HurdleClips.Huddle_9_3_Idle, true, idle));
        player.AddClip(new Clip(HurdleClips.Huddle_9_3, false, main));
        root.Add(new Huddle_9_3_Anim());
    }

    /// <summary>A hazard part: mesh, trigger box and the hurdle contact, on one object.</summary>
    private SceneObject Hazard(SceneObject parent, string name, Mesh mesh, Material material, Vector3 size)
    {
        SceneObject o = parent.AddChild(name);
        o.Add(new MeshRenderer(mesh, material) { CastsShadow = true });
        o.Add(new BoxVolume { Size = size });
        o.Add(new RunnerHuddleCollision { Particle = _crash });
        return o;
    }

    private void AddHit(SceneObject parent, Vector3 size, Vector3 center)
    {
        SceneObject hit = parent.AddChild("Hit");
        hit.Add(new BoxVolume { Size = size, Center = center });
        hit.Add(new RunnerHuddleCollision { Particle = _crash });
    }

    private void Post(SceneObject root, Vector3 at, float height)
    {
        SceneObject post = root.AddChild("Post");
        post.LocalPosition = at;
        post.LocalScale = new Vector3(1f, height, 1f);
        post.Add(new MeshRenderer(_meshes.Post, _look.Metal));
    }

    private static Clip Loop(string name, string target, TrackProperty property, float length, params Vector3[] values) =>
        new(name, true, Keys(target, property, length, values));

    /// <summary>A track through evenly spaced values over a length of time.</summary>
    private static AnimationTrack Keys(string target, TrackProperty property, float length, params Vector3[] values)
    {
        var keys = new Keyframe[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            keys[i] = new Keyframe(length * i / (values.Length - 1), values[i]);
        }

        return new AnimationTrack(target, property, keys);
    }
}
