/*
 * Prepares the prototypes from which a run's sounds, bursts, holes, hurdles and pickups are
 * copied. Build first makes the materials and the sound and crash templates, because the lambdas
 * of the later templates capture them, then gathers everything in one GamePlayTemplates component
 * on a scene object. Sound and Effect return finished templates, while Hole, Hurdle, Coin, Diamond
 * and Heart each build a single object when a template's lambda runs. Each template is marked as
 * recycling.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.Track;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>Builds the game scene's sound, effect, hazard and pickup templates and puts them on one object.</summary>
public static class GameTemplates
{
    /// <summary>A sound copy's own level; "GameSound" scales it.</summary>
    private const float SoundVolume = 1f;

    /// <summary>Adds the "GamePlayTemplates" object (with the theme's "RunnerHole" colour source under it) and returns its component.</summary>
    public static GamePlayTemplates Build(Scene scene)
    {
        GameMeshes meshes = GameMeshes.Of(scene.Game);
        SoundBank sounds = SoundBank.Of(scene.Game);
        SceneObject holder = scene.Create("GamePlayTemplates");
        SceneObject runnerHole = holder.AddChild("RunnerHole");
        runnerHole.Add(new Sprite { Shape = SpriteShape.Circle, Color = Palette.Hole, Enabled = false });
        // Only its colour matters; it is never drawn.
        runnerHole.Active = false;

        // The two hurdle kinds keep separate materials: MovingHurdle wears "huddle" and the plain
        // Hurdle "huddle_10". The same instances are exposed on the component, so the colour cycle
        // can recolour hurdles without looking for them.
        var hurdle = new Material("huddle", Palette.Hurdle);
        var hurdle10 = new Material("huddle_10", Palette.Hurdle10);
        var coin = new Material("Coin", Color.White) { Emission = 0.25f };
        var diamond = new Material("Diamond", Color.White) { Emission = 0.35f };
        var heart = new Material("Heart", Color.White) { Emission = 0.2f };

        // The two crash bursts look the same and neither gets a DestroyObject, so whoever copies
        // one must also remove it.
        Template crash = Effect("CrashEffect", Palette.Crash, Palette.CrashLight, 40, 8f, 0.9f, 0.32f, selfRemoving: false);
        // A hurdle's own contact makes no sound of its own, so its burst carries the crash sound: every crash is heard once.
        Template hurdleCrash = Effect("HurdleCrashEffect", Palette.Crash, Palette.CrashLight, 40, 8f, 0.9f, 0.32f, selfRemoving: false, sound: sounds.Crash);
        // These three are held in locals because each is used twice: as a property of the
        // component and inside the lambda of its own pickup.
        Template coinSound = Sound("CoinSound", sounds.Coin);
        Template heartSound = Sound("HeartSound", sounds.Heart);
        Template diamondSound = Sound("DiamondSound", sounds.Diamond);
        // The hole's Dress step finds the child by the name "HoleLook" and reads the colour from
        // the RunnerHole sprite at that moment, so a theme change reaches holes copied later. The
        // hurdle lambdas create their contact behaviour inside the lambda, which gives each built
        // hurdle its own instance.
        var templates = new GamePlayTemplates
        {
            ButtonClick = Sound("ButtonClick", sounds.Click),
            GameOverSound = Sound("GameOverSound", sounds.Crash),
            CoinSound = coinSound,
            HeartSound = heartSound,
            DiamondSound = diamondSound,
            CrashEffect = crash,
            HurdleCrashEffect = hurdleCrash,
            CoinEffect = Effect("CoinEffect", Palette.Gold, Palette.GoldLight, 18, 5f, 0.45f, 0.18f, selfRemoving: true),
            DiamondEffect = Effect("DiamondEffect", Palette.Diamond, Palette.DiamondLight, 22, 5.5f, 0.45f, 0.2f, selfRemoving: true),
            HeartEffect = Effect("HeartEffect", Palette.Heart, Palette.HeartLight, 22, 5f, 0.45f, 0.22f, selfRemoving: true),
            // A hole takes the theme's hole colour when it is copied.
            Hole = new Template("Hole", Hole) { Recycles = true, Dress = o => o.FindChild("HoleLook")!.Get<Sprite>()!.Color = runnerHole.Get<Sprite>()!.Color },
            MovingHurdle = new Template("MovingHurdle", () => Hurdle("MovingHurdle", meshes, hurdle, new RunnerMoveHuddle { Particle = hurdleCrash })) { Recycles = true },
            Hurdle = new Template("Hurdle", () => Hurdle("Hurdle", meshes, hurdle10, new RunnerHuddleCollision { Particle = hurdleCrash })) { Recycles = true },
            Coin = new Template("Coin", () => Coin(meshes, coin, coinSound)) { Recycles = true },
            Diamond = new Template("Diamond", () => Diamond(meshes, diamond, diamondSound)) { Recycles = true },
            Heart = new Template("Heart", () => Heart(meshes, heart, heartSound)) { Recycles = true },
            RunnerHole = runnerHole,
            HurdleMaterial = hurdle,
            Hurdle10Material = hurdle10,
            BallMaterial = new Material("Ball", Color.White),
        };
        // Attaching the component is what lets other code reach the templates through scene.Find.
        holder.Add(templates);
        return templates;
    }

    private static Template Sound(string name, SoundClip clip) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.Add(new SoundPlayer { Clip = clip, Volume = SoundVolume, PlayOnEnter = true });
        // Level repeats the player's Volume from the same constant, so both start from one value;
        // change them together.
        o.Add(new FrontEnd.EffectVolume { Level = SoundVolume });
        return o;
    })
    {
        Recycles = true,
    };

    /// <summary>
    /// With sound left null the object only throws particles. Burst settings are captured by the
    /// lambda, so each object it builds starts from the same values.
    /// </summary>
    private static Template Effect(string name, Color a, Color b, int count, float speed, float life, float size, bool selfRemoving, SoundClip? sound = null) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.Add(new ParticleEmitter { Count = count, Color = a, Color2 = b, Speed = speed, Lifetime = life, Size = size, Gravity = 12f });
        if (sound != null)
        {
            o.Add(new SoundPlayer { Clip = sound, Volume = SoundVolume, PlayOnEnter = true });
            o.Add(new FrontEnd.EffectVolume { Level = SoundVolume });
        }
        if (selfRemoving)
        {
            // Pickup effects are not removed by whoever copies them.
            o.Add(new DestroyObject());
        }

        return o;
    })
    {
        Recycles = true,
    };

    private static SceneObject Hole()
    {
        var o = new SceneObject("Hole");
        // The quarter turn about x sends own +z to world down and own y along the track, so the
        // box below is 1.7 wide, 1.7 long and 0.6 high in the world.
        o.LocalRotation = GamePlayTemplates.HoleRotation;
        // Own axes: x across, y along the track, z down; copies are laid at y = 0.6.
        o.Add(new BoxVolume { Size = new Vector3(1.7f, 1.7f, 0.6f) });
        o.Add(new RunnerHoleManager());
        // Depth counts downwards from the hole's origin. Laid at y = 0.6, the rim lies at 0.6 -
        // 0.585 = 0.015 and the look at 0.6 - 0.58 = 0.02: both just above the floor, with the
        // smaller look over the rim so that a ring 0.175 wide stays visible.
        AddFlat(o, "HoleRim", SpriteShape.Circle, 2.15f, Palette.HoleRim, 0.585f);
        // The name must stay "HoleLook", since the Hole template's Dress step looks the child up
        // by it and expects to find it.
        AddFlat(o, "HoleLook", SpriteShape.Circle, 1.8f, Palette.Hole, 0.58f);
        return o;
    }

    private static void AddFlat(SceneObject hole, string name, SpriteShape shape, float size, Color color, float depth)
    {
        SceneObject flat = hole.AddChild(name);
        flat.LocalPosition = new Vector3(0f, 0f, depth);
        // The inverse cancels the parent's turn, so the sprite keeps the world's axes, while its
        // position above is still measured in the hole's turned ones.
        flat.LocalRotation = Quaternion.Inverse(GamePlayTemplates.HoleRotation);
        flat.Add(new Sprite { Shape = shape, Size = new Vector2(size, size), Color = color });
    }

    private static SceneObject Hurdle(string name, GameMeshes meshes, Material material, Behaviour contact)
    {
        var o = new SceneObject(name);
        o.Add(new MeshRenderer(meshes.Hurdle, material));
        // Deep enough that a 30 fps frame cannot carry the ball through it between two contact checks.
        o.Add(new BoxVolume { Center = new Vector3(0f, 0.5f, 0f), Size = new Vector3(1.9f, 1f, 1f) });
        o.Add(contact);
        return o;
    }

    private static SceneObject Coin(GameMeshes meshes, Material material, Template sound)
    {
        // The second argument is the tag by which the ball recognises a coin.
        var o = new SceneObject("Coin", "Coin");
        o.Add(new MeshRenderer(meshes.Coin, material));
        // The tall box lets a ball resting on the floor, which spans 0 to 1, touch coins at both
        // laying heights: at y = 0.2 it covers -0.4 to 1.2, and at y = 1 it covers 0.4 to 2.
        o.Add(new BoxVolume { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(0.9f, 1.6f, 0.9f) });
        o.Add(new RunnerCoinManager { CoinSound = sound });
        o.Add(new VisualSpin { DegreesPerSecond = 180f });
        return o;
    }

    private static SceneObject Diamond(GameMeshes meshes, Material material, Template sound)
    {
        var o = new SceneObject("Diamond", "Diamond");
        o.Add(new MeshRenderer(meshes.Diamond, material));
        // Laid at y = 0.25, the box covers -0.1 to 1.2, the full height of a resting ball.
        o.Add(new BoxVolume { Center = new Vector3(0f, 0.3f, 0f), Size = new Vector3(0.9f, 1.3f, 0.9f) });
        o.Add(new RunnerDiamondManager { DimondSound = sound });
        o.Add(new VisualSpin { DegreesPerSecond = 120f });
        return o;
    }

    private static SceneObject Heart(GameMeshes meshes, Material material, Template sound)
    {
        // No tag is given, because RunnerLifeManager does the collecting instead of the ball's
        // handler.
        var o = new SceneObject("Heart");
        o.Add(new MeshRenderer(meshes.Heart, material));
        // Centred on the lifted drawing. Laid at y = 0.8, the sphere's centre is at 1.05 and its
        // lowest point at 0.45, within reach of a ball on the floor.
        o.Add(new SphereVolume { Center = new Vector3(0f, GameMeshes.HeartLift, 0f), Radius = 0.6f });
        o.Add(new RunnerLifeManager { HeartSound = sound });
        o.Add(new VisualSpin { DegreesPerSecond = 90f });
        return o;
    }
}
