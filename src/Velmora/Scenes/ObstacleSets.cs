using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>
/// The five groups of obstacle sets (A to E, three variants each) that <see cref="ObstaclePooling"/> places
/// 100 units ahead of the ball. A set spans local z 0 to 90 across lanes x −4 … 4; every set leaves a way through.
/// </summary>
public static class ObstacleSets
{
    /// <summary>Where the sets wait, hidden, until their first placement.</summary>
    public const float ParkedZ = -2000f;

    /// <summary>Builds the fifteen sets into the pool's five groups.</summary>
    public static void Build(Scene scene, ObstaclePooling pool, SetKit kit)
    {
        pool.obstacle_A.Add(Set(scene, kit, "A0_Zigzag", A0));
        pool.obstacle_A.Add(Set(scene, kit, "A1_Turnstile", A1));
        pool.obstacle_A.Add(Set(scene, kit, "A2_Spikes", A2));
        pool.obstacle_B.Add(Set(scene, kit, "B0_Drops", B0));
        pool.obstacle_B.Add(Set(scene, kit, "B1_Rollers", B1));
        pool.obstacle_B.Add(Set(scene, kit, "B2_Windmill", B2));
        pool.obstacle_C.Add(Set(scene, kit, "C0_SlabAndWall", C0));
        pool.obstacle_C.Add(Set(scene, kit, "C1_Twins", C1));
        pool.obstacle_C.Add(Set(scene, kit, "C2_Sliders", C2));
        pool.obstacle_D.Add(Set(scene, kit, "D0_Sweepers", D0));
        pool.obstacle_D.Add(Set(scene, kit, "D1_Pillars", D1));
        pool.obstacle_D.Add(Set(scene, kit, "D2_Crossing", D2));
        pool.obstacle_E.Add(Set(scene, kit, "E0_Hammer", E0));
        pool.obstacle_E.Add(Set(scene, kit, "E1_Mixed", E1));
        pool.obstacle_E.Add(Set(scene, kit, "E2_HoleField", E2));
    }

    private static SceneObject Set(Scene scene, SetKit kit, string name, Action<Builder> content)
    {
        SceneObject root = scene.Create("ObstacleSet_" + name);
        root.LocalPosition = new Vector3(0f, 0f, ParkedZ);
        root.Active = false;
        ObstacleSetRefresh refresh = root.Add(new ObstacleSetRefresh { HoleColour = kit.HoleColour });
        content(new Builder(root, refresh, kit));
        return root;
    }

    // A: warm-up sets, static hurdles, holes and coin lines.
    private static void A0(Builder b)
    {
        b.Blocks(10f, -3f, -1f, 1f);
        b.Coins(3f, 2f, 6, 2.5f);
        b.Blocks(32f, -1f, 1f, 3f);
        b.Coins(-3f, 24f, 6, 2.5f);
        b.Hole(0f, 52f);
        b.Blocks(52f, -3.2f, 3.2f);
        b.Coins(1.6f, 47f, 4, 2.5f, 1f);
        b.LaneBlock(70f, lanes: 3);
        b.Coins(0f, 78f, 5, 2.5f);
    }

    private static void A1(Builder b)
    {
        b.Coins(0f, 2f, 8, 2.5f);
        b.OneShot(b.Kit.Hurdles.Turnstile, 0f, 34f);
        b.Coins(-4f, 28f, 5, 2.5f, 1f);
        b.Blocks(58f, -3f, 3f);
        b.Hole(-1.2f, 72f);
        b.Hole(1.2f, 80f);
        b.Coins(3.5f, 66f, 6, 2.5f);
    }

    private static void A2(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.Spikes, -1f, 18f);
        b.Coins(3f, 10f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.Spikes, 1f, 44f);
        b.Coins(-3f, 36f, 6, 2.5f);
        b.LaneBlock(68f, lanes: 4);
        b.LaneBlock(82f, lanes: 3);
    }

    // B: falling blocks, rollers and a windmill.
    private static void B0(Builder b)
    {
        b.Falling(-2f, 22f, ten: false);
        b.Coins(2f, 14f, 5, 2.5f);
        b.Falling(2f, 44f, ten: false);
        b.Coins(-2f, 36f, 5, 2.5f);
        b.Falling(0f, 66f, ten: false);
        b.Coins(-3.5f, 58f, 4, 2.5f, 1f);
        b.Coins(3.5f, 58f, 4, 2.5f, 1f);
    }

    private static void B1(Builder b)
    {
        b.Blocks(12f, -3f, 3f);
        b.Coins(0f, 4f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.Roller, -2f, 60f);
        b.OneShot(b.Kit.Hurdles.Roller, 2.5f, 88f);
        b.Hole(3f, 40f);
        b.Hole(-3f, 30f);
        b.Coins(3f, 55f, 6, 2f, 1f);
    }

    private static void B2(Builder b)
    {
        b.Coins(-3.5f, 4f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.Windmill, 0f, 30f);
        b.Blocks(52f, -1f, 1f);
        b.Coins(3.5f, 46f, 6, 2.5f);
        b.Coins(-3.5f, 46f, 6, 2.5f);
        b.Hole(0f, 76f);
        b.LaneBlock(86f, lanes: 3);
    }

    // C: a falling slab, a rising wall, twin turnstiles and sliders.
    private static void C0(Builder b)
    {
        b.Falling(-2f, 22f, ten: true);
        b.Coins(3f, 14f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.RisingWall, 1.4f, 52f);
        b.Coins(-3.5f, 44f, 6, 2.5f);
        b.Falling(2f, 78f, ten: true);
        b.Coins(-2f, 72f, 5, 2.5f);
    }

    private static void C1(Builder b)
    {
        b.Coins(0f, 14f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.TwinTurnstiles, 0f, 30f);
        b.LaneBlock(52f, lanes: 4);
        b.OneShot(b.Kit.Hurdles.TwinTurnstiles, 0f, 72f);
        b.Coins(0f, 62f, 4, 2.5f, 1f);
    }

    private static void C2(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.Slider, 0f, 24f);
        b.Coins(-2f, 8f, 5, 2.5f);
        b.OneShot(b.Kit.Hurdles.Slider, 0f, 52f);
        b.Coins(2f, 36f, 5, 2.5f);
        b.Blocks(76f, -3f, 0f, 3f);
        b.Coins(-1.5f, 68f, 4, 2.5f, 1f);
        b.Coins(1.5f, 68f, 4, 2.5f, 1f);
    }

    // D: sweepers, rising pillars and crossing sliders.
    private static void D0(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.Sweeper, 0f, 26f);
        b.Coins(3.5f, 16f, 6, 2.5f);
        b.Hole(-1f, 46f);
        b.Hole(2f, 50f);
        b.OneShot(b.Kit.Hurdles.Sweeper, 0f, 70f, mirrored: true);
        b.Coins(-3.5f, 60f, 6, 2.5f);
    }

    private static void D1(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.RisingPillars, 0f, 28f);
        b.Coins(-1.5f, 18f, 6, 2.5f);
        b.OneShot(b.Kit.Hurdles.RisingPillars, 0f, 62f);
        b.Coins(1.5f, 52f, 6, 2.5f);
        b.LaneBlock(84f, lanes: 3);
    }

    private static void D2(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.CrossingSliders, 0f, 26f);
        b.Coins(0f, 8f, 6, 2.5f, 1f);
        b.Falling(0f, 56f, ten: false);
        b.Falling(-3f, 72f, ten: false);
        b.Falling(3f, 72f, ten: false);
        b.Coins(-2.5f, 50f, 5, 2.5f);
        b.Coins(0f, 68f, 5, 2.5f);
    }

    // E: hammers, a mixed run and a field of holes.
    private static void E0(Builder b)
    {
        b.OneShot(b.Kit.Hurdles.Pendulum, 0f, 24f);
        b.Coins(-4f, 14f, 5, 2.5f);
        b.Blocks(44f, -3f, 3f);
        b.OneShot(b.Kit.Hurdles.Pendulum, 0f, 66f);
        b.Coins(4f, 56f, 5, 2.5f);
        b.LaneBlock(84f, lanes: 4);
    }

    private static void E1(Builder b)
    {
        b.Falling(2f, 16f, ten: true);
        b.Coins(-3f, 8f, 5, 2.5f);
        b.OneShot(b.Kit.Hurdles.Turnstile, 0f, 42f);
        b.LaneBlock(62f, lanes: 4);
        b.LaneBlock(74f, lanes: 3);
        b.Coins(0f, 84f, 3, 2.5f, 1f);
    }

    private static void E2(Builder b)
    {
        b.Hole(-3f, 8f);
        b.Hole(0f, 16f);
        b.Hole(3f, 24f);
        b.Hole(-1.5f, 32f);
        b.Hole(1.5f, 40f);
        b.CoinArc(0f, 4f);
        b.OneShot(b.Kit.Hurdles.Spikes, 1f, 62f);
        b.Coins(-3.5f, 54f, 6, 2.5f);
        b.Hole(-3f, 80f);
        b.Hole(3f, 84f);
    }

    /// <summary>What the sets are made of: meshes, materials, the coin and the hurdle designs.</summary>
    public sealed class SetKit
    {
        public required TrackMeshes Meshes { get; init; }

        public required TrackLook Look { get; init; }

        public required ObstacleHurdles Hurdles { get; init; }

        /// <summary>The static hurdle material, recoloured by the colour cycle.</summary>
        public required Material Hurdle { get; init; }

        /// <summary>The crash effect the hurdles copy at the ball.</summary>
        public required Template Crash { get; init; }

        /// <summary>A coin that stands still in its set and is taken by the ball (tag "Coin").</summary>
        public required Template Coin { get; init; }

        /// <summary>The sprite whose colour the holes take (the theme's hole colour).</summary>
        public Sprite? HoleColour { get; init; }
    }

    private sealed class Builder
    {
        private readonly SceneObject _set;
        private readonly ObstacleSetRefresh _refresh;

        public Builder(SceneObject set, ObstacleSetRefresh refresh, SetKit kit)
        {
            _set = set;
            _refresh = refresh;
            Kit = kit;
        }

        public SetKit Kit { get; }

        /// <summary>One-lane static hurdles in a row at z.</summary>
        public void Blocks(float z, params float[] xs)
        {
            foreach (float x in xs)
            {
                SceneObject block = _set.AddChild("Hurdle");
                block.LocalPosition = new Vector3(x, 0.55f, z);
                AddHurdle(block);
            }
        }

        /// <summary>A hurdle that jumps between lanes while its set is far ahead, then keeps the lane it holds.</summary>
        public void LaneBlock(float z, int lanes)
        {
            SceneObject block = _set.AddChild("LaneHurdle");
            block.LocalPosition = new Vector3(0f, 0.55f, z);
            AddHurdle(block);
            block.Add(new ChangePosition { changePos_1 = lanes == 4, changePos_2 = lanes == 3 });
        }

        /// <summary>A hole in the floor; the ball's own contact handler takes it (tag "Enemy").</summary>
        public void Hole(float x, float z)
        {
            SceneObject hole = _set.AddChild("SetHole", "Enemy");
            hole.LocalPosition = new Vector3(x, 0f, z);
            hole.Add(new BoxVolume { Size = new Vector3(1.4f, 0.3f, 1.4f), Center = new Vector3(0f, 0.05f, 0f) });
            SceneObject rim = hole.AddChild("HoleRim");
            rim.LocalPosition = new Vector3(0f, 0.025f, 0f);
            rim.Add(new Sprite { Shape = SpriteShape.Circle, Size = new Vector2(2.2f, 2.2f), Color = Palette.HoleRim });
            SceneObject look = hole.AddChild("HoleLook");
            look.LocalPosition = new Vector3(0f, 0.03f, 0f);
            Sprite sprite = look.Add(new Sprite { Shape = SpriteShape.Circle, Size = new Vector2(1.8f, 1.8f), Color = Palette.Hole });
            _refresh.ThemedHole(sprite);
        }

        /// <summary>A line of coins laid afresh at each placement.</summary>
        public void Coins(float x, float z, int count, float step, float y = 0.2f)
        {
            for (int i = 0; i < count; i++)
            {
                _refresh.Spawn(Kit.Coin, new Vector3(x, y, z + i * step));
            }
        }

        /// <summary>Coins in an arc that weaves between the lanes.</summary>
        public void CoinArc(float x, float z)
        {
            for (int i = 0; i < 14; i++)
            {
                float t = i / 13f;
                _refresh.Spawn(Kit.Coin, new Vector3(x + MathF.Sin(t * MathF.PI * 2f) * 3.2f, 0.2f + MathF.Sin(t * MathF.PI) * 0.8f, z + i * 3f));
            }
        }

        /// <summary>An animated hurdle that plays once, copied afresh at each placement.</summary>
        public void OneShot(Template design, float x, float z, bool mirrored = false) =>
            _refresh.Spawn(design, new Vector3(x, 0f, z), mirrored ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);

        /// <summary>A falling hurdle of the set itself; it re-arms for the next placement.</summary>
        public void Falling(float x, float z, bool ten) =>
            _refresh.HoldFalling(Kit.Hurdles.AddFalling(_set, x, z, ten));

        private void AddHurdle(SceneObject block)
        {
            block.Add(new MeshRenderer(Kit.Meshes.Block, Kit.Hurdle) { CastsShadow = true });
            block.Add(new BoxVolume { Size = new Vector3(1.8f, 1.1f, 1f) });
            block.Add(new RunnerHuddleCollision { Particle = Kit.Crash });
        }
    }
}
