using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Scenes;

namespace Velmora.Tests.Scenes;

[Collection(GamePlayCollection.Name)]
public sealed class SceneReuseTests
{
    private const string GamePlay = RunnerGameManager.GamePlaySceneName;

    [Theory]
    [InlineData("retry")]
    [InlineData("main menu")]
    [InlineData("other ball and theme")]
    public void KeptScene_LoadedAgain_EqualsAFreshBuild_FieldForField(string way)
    {
        using var f = new GamePlayFixture(trackLive: true);
        int reuses = f.Game.Scenes.ReuseCount;
        // Every load after the first brings the kept scene back, the first retry too: what of it outlived the first
        // load (the sound objects, the ad unit) comes over as survivors instead.
        for (int load = 0; load < 3; load++)
        {
            PlayAWhileAndLeave(f, way, load);
        }

        Assert.Equal(reuses + 3, f.Game.Scenes.ReuseCount);
        int counter = RunnerGameManager.GamePlayCounter;
        string kept = Dump(f.Scene);

        // The same load again, built afresh: a new builder forgets what was kept.
        f.Step(30);
        RunnerGameManager.GamePlayCounter = counter;
        f.Game.Scenes.RegisterReusable(GamePlay, GamePlayScene.Build, GamePlayScene.Dress);
        f.Game.Scenes.LoadNow(GamePlay);
        Assert.Equal(reuses + 3, f.Game.Scenes.ReuseCount);
        string fresh = Dump(f.Scene);

        Assert.Equal(Lines(fresh), Lines(kept));
    }

    [Fact]
    public void KeptScene_ComesBackAtEveryRetry_EachTimeAsANewScene()
    {
        using var f = new GamePlayFixture(trackLive: true);
        var scenes = new List<Scene> { f.Scene };
        var managers = new List<RunnerGameManager> { f.RGM };
        int reuses = f.Game.Scenes.ReuseCount;
        for (int load = 0; load < 4; load++)
        {
            PlayAWhileAndLeave(f, "retry", load);
            scenes.Add(f.Scene);
            managers.Add(f.RGM);
        }

        // One build serves every retry; each load is a scene of its own, which is how a late call tells them apart.
        Assert.Equal(reuses + 4, f.Game.Scenes.ReuseCount);
        Assert.All(managers, m => Assert.Same(managers[0], m));
        Assert.All(scenes, s => Assert.Single(scenes, t => ReferenceEquals(s, t)));
        Assert.Same(scenes[^1], managers[0].Scene);
    }

    [Theory]
    [InlineData("Overlay", "", true)]
    [InlineData("Lamp", "", false)]
    [InlineData("Overlay", "Lamp", false)]
    public void NewSurvivor_KeepsTheKeptSceneComingBack_UnlessTheBuildLookedItUp(string name, string tag, bool comesBack)
    {
        using var t = new Hosting.TestGame();
        t.Game.Scenes.RegisterReusable("Room", s =>
        {
            // The build asks for a lamp by name and by tag, as a builder asks for a survivor it would reuse.
            s.FindNamed("Lamp");
            s.FindTagged("Lamp");
            s.Create("Chair");
        });
        t.Game.Scenes.LoadNow("Room");
        t.Game.Scenes.LoadNow("Room");
        t.Game.Scenes.LoadNow("Room");
        t.Game.Scenes.Current!.Create(name, tag).KeepAcrossLoads();
        int reuses = t.Game.Scenes.ReuseCount;

        t.Game.Scenes.LoadNow("Room");

        Assert.Equal(reuses + (comesBack ? 1 : 0), t.Game.Scenes.ReuseCount);
        Assert.Single(t.Scene.Objects, o => o.Name == "Chair");
        Assert.Single(t.Scene.Objects, o => o.Name == name);
    }

    /// <summary>Plays a few seconds, changing what a run changes, then leaves the way asked.</summary>
    private static void PlayAWhileAndLeave(GamePlayFixture f, string way, int load)
    {
        if (f.Shown("PlayButton"))
        {
            f.Play();
        }

        f.Host.Touch.Press(new System.Numerics.Vector2(300f + 200f * load, 1300f));
        f.RunSeconds(3f);
        f.Host.Touch.Release();
        f.Step();
        if (way == "other ball and theme")
        {
            f.Settings.SetInt(StoredKeys.BallNo, 3 + load);
            f.Settings.SetInt(StoredKeys.Theme, load % 2);
        }

        f.Click("PauseButton");
        f.Click(way == "main menu" ? "PauseMenuButton" : "PauseRetryButton");
        // A reload happens at the end of the frame that asked for it; the interstitial that RETRY asks for may cover the game.
        f.RunUntil(() => !f.Game.Covered && f.Scene.Find<RunnerGameManager>()!.Entered == false, limitSeconds: 5f);
    }

    private static string[] Lines(string dump) => dump.Split('\n');

    /// <summary>
    /// Every object of the scene in order, with every field of every component, lists and arrays by their contents,
    /// materials by their look, and references by where they point: an object of the scene by its place, anything
    /// else by the order in which the walk first met it. Left out: the numbers every new object and volume gets (the
    /// volumes' order is kept instead), a sound's device handle, the buffers a component keeps and renews itself,
    /// pools of spare helpers (their contents are handed out renewed), and objects already leaving at the end of the
    /// frame (a build's second sound object, which removes itself when made beside the one kept from before).
    /// </summary>
    private static string Dump(Scene scene)
    {
        var sb = new StringBuilder();
        var index = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var objects = scene.Objects.Where(o => !o.Leaving).ToList();
        for (int i = 0; i < objects.Count; i++)
        {
            index[objects[i]] = i;
        }

        var met = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var volumes = scene.Volumes.Where(v => !v.Owner.Leaving).OrderBy(v => Number(v)).ToList();
        PropertyInfo order = typeof(Behaviour).GetProperty("Order", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var rank = objects.SelectMany(o => o.Components).OfType<Behaviour>().Select(b => (long)order.GetValue(b)!).Order()
            .Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);
        sb.Append("fog ").Append(scene.Fog.Enabled).Append(' ').Append(scene.Fog.Color).Append(' ').Append(F(scene.Fog.Start)).Append(' ').Append(F(scene.Fog.End)).Append('\n');
        sb.Append("light ").Append(scene.Lighting.Direction).Append(' ').Append(scene.Lighting.Color).Append(' ').Append(scene.Lighting.Ambient).Append('\n');
        sb.Append("sequences ").Append(scene.SequenceCount).Append('\n');
        sb.Append("volumes by number ").Append(string.Join(",", volumes.Select(v => Ref(v, scene, index, met)))).Append('\n');
        foreach (System.Collections.IList list in new IList[] { scene.Volumes, scene.Renderers, scene.Sprites, scene.Cameras, scene.AnimationPlayers, scene.SoundPlayers, scene.ParticleEmitters, scene.Canvases })
        {
            sb.Append("list ").Append(string.Join(",", list.Cast<Component>().Where(c => !c.Owner.Leaving).Select(c => Ref(c, scene, index, met)))).Append('\n');
        }

        foreach (SceneObject o in objects)
        {
            sb.Append("object ").Append(index[o]).Append(' ').Append(o.Name).Append(" tag=").Append(o.Tag)
                .Append(" active=").Append(o.Active).Append('/').Append(o.ActiveInHierarchy)
                .Append(" pos=").Append(o.LocalPosition).Append(" rot=").Append(o.LocalRotation).Append(" scale=").Append(o.LocalScale)
                .Append(" parent=").Append(o.Parent == null ? "-" : Ref(o.Parent, scene, index, met))
                .Append(" children=").Append(string.Join(",", o.Children.Select(c => Ref(c, scene, index, met))))
                .Append(" keep=").Append(o.SurvivesLoads).Append(" removed=").Append(o.Removed)
                .Append('\n');
            foreach (Component c in o.Components)
            {
                sb.Append("  ").Append(c.GetType().Name).Append('\n');
                for (Type? t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (FieldInfo fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (Excluded(fi))
                        {
                            continue;
                        }

                        // Behaviours run in creation order: its rank counts, not the number behind it (objects that left took some).
                        string value = fi.Name == "<Order>k__BackingField" ? "rank " + rank[(long)fi.GetValue(c)!] : Value(fi.GetValue(c), scene, index, met, 0);
                        sb.Append("    ").Append(fi.Name).Append('=').Append(value).Append('\n');
                    }
                }
            }
        }

        return sb.ToString();
    }

    private static bool Excluded(FieldInfo f) =>
        f.Name.Contains("<Id>", StringComparison.Ordinal)
        || f.Name == "_voice"
        || f.GetCustomAttribute<KeptOnRecycleAttribute>() != null
        || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Stack<>));

    private static int Number(Volume v) => (int)typeof(Volume).GetProperty("Id", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(v)!;

    private static string Value(object? v, Scene scene, Dictionary<SceneObject, int> index, Dictionary<object, int> met, int depth)
    {
        switch (v)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case float x:
                return F(x);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case Delegate del:
                return "delegate " + del.Method.DeclaringType?.Name + "." + del.Method.Name + " on " + Value(del.Target, scene, index, met, depth + 1);
            case Material m:
                return Ref(m, scene, index, met) + "(" + m.Name + " " + m.Color + " " + F(m.Emission) + " " + m.Unlit + ")";
            case SceneObject or Component or Scene:
                return Ref(v, scene, index, met);
            case IList list when depth < 4:
                return Ref(v, scene, index, met) + "[" + string.Join(",", list.Cast<object?>().Select(e => Value(e, scene, index, met, depth + 1))) + "]";
        }

        Type type = v.GetType();
        if (type.IsValueType)
        {
            return type.Name + ":" + Convert.ToString(v, CultureInfo.InvariantCulture);
        }

        return type.Name + " " + Ref(v, scene, index, met) + (v is Template t ? " " + t.Name : "");
    }

    private static string Ref(object o, Scene scene, Dictionary<SceneObject, int> index, Dictionary<object, int> met)
    {
        if (o is Scene s)
        {
            return ReferenceEquals(s, scene) ? "this scene" : "another scene";
        }

        if (o is SceneObject so)
        {
            return index.TryGetValue(so, out int i) ? "#" + i : "outside " + so.Name + (so.Removed ? " (removed)" : "");
        }

        if (o is Component c)
        {
            return c.GetType().Name + " of " + Ref(c.Owner, scene, index, met) + "." + IndexOf(c.Owner.Components, c);
        }

        if (!met.TryGetValue(o, out int k))
        {
            k = met.Count;
            met[o] = k;
        }

        return "@" + k;
    }

    private static int IndexOf(IReadOnlyList<Component> cs, Component c)
    {
        for (int i = 0; i < cs.Count; i++)
        {
            if (ReferenceEquals(cs[i], c))
            {
                return i;
            }
        }

        return -1;
    }

    private static string F(float x) => x.ToString("R", CultureInfo.InvariantCulture);
}
