/*
 * Checks the content of the real game scene, built by GamePlayFixture with its track live, instead
 * of a hand-made one. The tests look up the pool, the track pieces, the pickups and the theme
 * buttons in that scene and examine their components, materials and tags. Obstacle sets lay their
 * content when they are placed, so tests that inspect it first move a set, activate it and step
 * two frames. The last test plays the game and follows the pool as the ball runs.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Scenes;
using Velmora.Tests.Scenes;
using Velmora.Theme;
using Velmora.Track;

namespace Velmora.Tests.Track;

/// <summary>
/// Classes in the same xUnit collection don't run in parallel with one another.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class TrackContentTests
{
    /// <summary>
    /// The animated hurdle components, thirteen in all, that must turn up somewhere among the
    /// placed sets; a design that no set uses makes the test below fail.
    /// </summary>
    private static readonly Type[] Designs =
    {
        typeof(Huddle_6_1_Anim), typeof(Huddle_6_2_Anim), typeof(Huddle_6_3_Anim), typeof(Huddle_7_Anim),
        typeof(Huddle_8_1_Anim), typeof(Huddle_8_2_Anim), typeof(Huddle_8_3_Anim), typeof(Huddle_8_4_Anim), typeof(Huddle_8_5_Anim),
        typeof(Huddle_9_1_Anim), typeof(Huddle_9_2_Anim), typeof(Huddle_9_3_Anim), typeof(Huddle_10_Anim),
    };

    /// <summary>
    /// Builds a new outer list per call, but the inner lists are the pool's own, so changing one
    /// would change the pool. The order is A to E.
    /// </summary>
    private static List<List<SceneObject>> Groups(ObstaclePooling p) => new() { p.obstacle_A, p.obstacle_B, p.obstacle_C, p.obstacle_D, p.obstacle_E };

    /// <summary>
    /// Walks depth first and yields the root itself before its children. It is lazy, so a caller
    /// that alters the tree while walking should copy the result to a list first.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (SceneObject c in root.Children)
        {
            foreach (SceneObject d in Tree(c))
            {
                yield return d;
            }
        }
    }

    /// <summary>Shows every set far ahead of the ball once, so each lays its fresh content.</summary>
    private static void PlaceEverySet(GamePlayFixture f, ObstaclePooling pool)
    {
        // Starting at 1000 with 100 between sets keeps them apart from each other and well ahead
        // of the ball, so hurdles that wait for it are still in their resting state.
        float z = 1000f;
        foreach (List<SceneObject> g in Groups(pool))
        {
            foreach (SceneObject set in g)
            {
                set.Position = new Vector3(0f, 0f, z);
                set.Active = true;
                z += 100f;
            }
        }

        // Moving a set lays nothing by itself; the content appears while frames run, so callers
        // can inspect it after these two.
        f.Step(2);
    }

    [Fact]
    public void FiveGroupsOfAtLeastThreeSets_HoldAllThirteenAnimatedDesigns_HazardsAndCoins()
    {
        using var f = new GamePlayFixture(trackLive: true);
        ObstaclePooling pool = f.Scene.Find<ObstaclePooling>()!;
        Assert.All(Groups(pool), static g => Assert.True(g.Count >= 3));
        // Group A must be the smallest group or tie with it: a set may be added to another group
        // freely, but one added to A needs company in the rest.
        Assert.Equal(pool.obstacle_A.Count, Groups(pool).Min(static g => g.Count));
        Assert.Equal(f.RGM.Balls, pool.player);
        PlaceEverySet(f, pool);
        var seen = new HashSet<Type>();
        foreach (SceneObject set in Groups(pool).SelectMany(static g => g))
        {
            List<SceneObject> all = Tree(set).ToList();
            // A hazard comes in two forms, a hurdle with its own contact component or an object
            // tagged "Enemy"; a set needs at least one of either.
            Assert.Contains(all, static o => o.Get<RunnerHuddleCollision>() != null || o.Tag == "Enemy");
            Assert.Contains(all, static o => o.Tag == "Coin");
            foreach (SceneObject o in all)
            {
                foreach (Component c in o.Components)
                {
                    seen.Add(c.GetType());
                }

                // One path per hazard: never both the hurdle contact and the ball's "Enemy" handler.
                Assert.False(o.Tag == "Enemy" && o.Get<RunnerHuddleCollision>() != null);
                // The same rule for coins: the tag or the component, not both on one object.
                Assert.False(o.Tag == "Coin" && o.Get<RunnerCoinManager>() != null);
            }
        }

        Assert.All(Designs, d => Assert.Contains(d, seen));
        Assert.Contains(typeof(ChangePosition), seen);
    }

    [Fact]
    public void EveryAnimatedHurdle_HoldsTheClipsItPlays()
    {
        using var f = new GamePlayFixture(trackLive: true);
        PlaceEverySet(f, f.Scene.Find<ObstaclePooling>()!);
        var hurdles = new List<HuddleAnim>();
        f.Scene.FindAll(hurdles, includeInactive: true);
        Assert.NotEmpty(hurdles);
        foreach (HuddleAnim h in hurdles)
        {
            AnimationPlayer p = h.Owner.Get<AnimationPlayer>()!;
            // The clip name is passed as the message, so a failure says which clip is missing.
            Assert.True(p.HasClip(h.Clip), h.Clip);
            // An idle clip is optional, and null means that the hurdle has none.
            if (h.IdleClip != null)
            {
                Assert.True(p.HasClip(h.IdleClip), h.IdleClip);
            }
        }

        var falling = new List<ReArmingHuddleAnim>();
        f.Scene.FindAll(falling, includeInactive: true);
        Assert.NotEmpty(falling);
        foreach (ReArmingHuddleAnim h in falling)
        {
            Assert.True(h.Owner.Get<AnimationPlayer>()!.HasClip(h.Clip));
            // Child 0 is the part that falls. It must still hang at DropHeight, since the ball
            // hasn't come near, and it carries the contact component itself.
            Assert.Equal(ObstacleHurdles.DropHeight, h.Owner.Children[0].Position.Y, 0.01f);
            Assert.NotNull(h.Owner.Children[0].Get<RunnerHuddleCollision>());
        }
    }

    [Fact]
    public void AReplacedSet_RemovesWhatItsLastPlacementLaid()
    {
        using var f = new GamePlayFixture(trackLive: true);
        ObstaclePooling pool = f.Scene.Find<ObstaclePooling>()!;
        SceneObject set = pool.obstacle_B[1];
        ObstacleSetRefresh refresh = set.Get<ObstacleSetRefresh>()!;
        set.Position = new Vector3(0f, 0f, 500f);
        set.Active = true;
        f.Step(2);
        int laid = refresh.LaidCount;
        int objects = f.Scene.Objects.Count;
        Assert.True(laid > 5);
        for (int i = 0; i < 5; i++)
        {
            set.Position = new Vector3(0f, 0f, 600f + i * 500f);
            f.Step(2);
            // An equal count after each move shows that the earlier content was removed first;
            // without that LaidCount would grow with every placement.
            Assert.Equal(laid, refresh.LaidCount);
        }

        // The first placement at 500 plus five in the loop, at 600, 1100, 1600, 2100 and 2600.
        Assert.Equal(6, refresh.Placements);
        Assert.InRange(f.Scene.Objects.Count, objects - 40, objects + 40);
    }

    [Fact]
    public void ACoinTakenFromASet_AndLaidAgainByAnother_StaysThereAtTheFirstSetsNextPlacement()
    {
        using var f = new GamePlayFixture(trackLive: true);
        ObstaclePooling pool = f.Scene.Find<ObstaclePooling>()!;
        var withCoins = new List<SceneObject>();
        foreach (List<SceneObject> group in new[] { pool.obstacle_A, pool.obstacle_B, pool.obstacle_C, pool.obstacle_D, pool.obstacle_E })
        {
            // Keeps the sets that lay "SetCoin", because the coin can pass from one set to another
            // only if both use that template.
            withCoins.AddRange(group.Where(static s => s.Get<ObstacleSetRefresh>()!.SpawnTemplates.Any(static t => t.Name == "SetCoin")));
        }

        SceneObject first = withCoins[0];
        SceneObject second = withCoins[1];
        first.Position = new Vector3(0f, 0f, 500f);
        first.Active = true;
        f.Step(2);
        SceneObject coin = first.Children.First(static c => c.Name == "SetCoin");

        // Taken, as the ball's handler takes it; the removed copy goes back to its template.
        f.Scene.Remove(coin);
        // Lets the removal take effect, so that the copy is available again before the second set
        // is placed.
        f.Step();
        second.Position = new Vector3(0f, 0f, 900f);
        second.Active = true;
        f.Step(2);
        // Confirms that the second set received the very same object. Without this the checks
        // below would say nothing about reuse.
        Assert.Same(second, coin.Parent);

        // Placing the first set again clears what it laid last time. The coin was part of that but
        // now belongs to the second set, so it must be left where it is.
        first.Position = new Vector3(0f, 0f, 1300f);
        f.Step(2);
        Assert.False(coin.Removed);
        Assert.Same(second, coin.Parent);
    }

    [Fact]
    public void SevenPickupTemplates_EntryTwoTheHeart_AllRemovedOnceBehind()
    {
        using var f = new GamePlayFixture(trackLive: true);
        CreatePoints points = f.Scene.Find<CreatePoints>()!;
        Assert.Equal(7, points.PointsObject.Count);
        // The position in the list matters: entry 2 has to be the heart. It is known by its
        // RunnerLifeManager and must not carry the "Life" tag as well.
        SceneObject heart = points.PointsObject[2].Build();
        Assert.NotNull(heart.Get<RunnerLifeManager>());
        Assert.NotEqual("Life", heart.Tag);
        foreach (Template t in points.PointsObject)
        {
            SceneObject o = t.Build();
            // A pickup that is not collected needs a way to leave the scene, through one of these
            // two components. The template name in the message tells which one lacks it.
            Assert.True(o.Get<RemoveBehindPlayer>() != null || o.Get<RunnerCoinManager>() != null, t.Name);
        }
    }

    [Fact]
    public void TheTrack_HasItsLeapfroggingPieces_StartArea_ColourCycle_AndSpawner()
    {
        using var f = new GamePlayFixture(trackLive: true);
        SwapeObjects swap = f.Scene.Find<SwapeObjects>()!;
        Assert.Equal(3, swap.Objects.Count);
        // Ties the limit to the piece length, so a piece is moved once the ball is more than one
        // full piece past its origin. Changing the length of the meshes without this value would
        // break the match.
        Assert.Equal(TrackMeshes.PieceLength, swap.SwapPoint);
        var kinds = new HashSet<Type>();
        foreach (SceneObject piece in swap.Objects)
        {
            foreach (SceneObject o in Tree(piece))
            {
                foreach (Component c in o.Components)
                {
                    kinds.Add(c.GetType());
                }
            }
        }

        // The first argument is the required subset; pieces may hold further component types
        // without failing.
        Assert.Superset(new HashSet<Type> { typeof(RunnerWallPos), typeof(RunnerWallPos1), typeof(RotateObject1), typeof(RotateObject), typeof(MoveLeftRight) }, kinds);

        RunnerWallSurfaceManager start = f.Scene.Find<RunnerWallSurfaceManager>()!;
        Assert.Equal(3, start.Wall.Count);
        Assert.Equal(3, start.Surface.Count);
        Assert.All(start.Wall.Concat(start.Surface), static o => Assert.NotNull(o.Get<RunnerMoveWallSurface>()));

        ColorManager colors = f.Scene.Find<ColorManager>()!;
        // Identity matters here, not equal colours. The colour cycle works on these material
        // objects, so a hurdle drawn with a copy would not follow it.
        Assert.Same(f.Templates.HurdleMaterial, colors.huddle);
        Assert.Same(f.Templates.Hurdle10Material, colors.huddle_10);
        Assert.Equal(colors.color_0, colors.wall_0!.Color);
        // The same check from the drawing side: some renderer must actually use the wall and
        // surface materials that the managers hold.
        Assert.Contains(f.Scene.Renderers, r => ReferenceEquals(r.Material, colors.wall_0));
        Assert.Contains(f.Scene.Renderers, r => ReferenceEquals(r.Material, colors.wall_1));
        Assert.Contains(f.Scene.Renderers, r => ReferenceEquals(r.Material, f.RGM.Surface_1));

        RunnerCreateHole spawner = f.Scene.Find<RunnerCreateHole>()!;
        Assert.Same(f.Scene.FindTagged("Player"), spawner.Player);
        Assert.Equal(1, spawner.CreateNo);
    }

    [Fact]
    public void ThemeButtons_OnTheStartPanel_SwitchTheLook()
    {
        using var f = new GamePlayFixture(trackLive: true);
        // In the day look the button for night is offered and the one for day is hidden; after a
        // click they trade places.
        Assert.True(f.RGM.StarMoonButton!.ActiveInHierarchy);
        Assert.False(f.RGM.SunButton!.ActiveInHierarchy);
        Assert.Equal(Color.White, f.RGM.Surface_1!.Color);
        f.Host.Click(f.RGM.StarMoonButton.Get<Button>()!);
        // A click stores the choice under "Theme" as well as recolouring the scene, which is what
        // the next test relies on when it starts from a stored value.
        Assert.Equal("Night", f.Settings.GetText("Theme"));
        Assert.Equal(Color.Black, f.RGM.Surface_2!.Color);
        Assert.Equal(Color.Black, f.Scene.Fog.Color);
        Assert.Equal(Color.Black, f.RGM.CameraBG!.Get<Camera>()!.Background);
        Assert.True(f.RGM.SunButton.ActiveInHierarchy);
        Assert.False(f.RGM.StarMoonButton.ActiveInHierarchy);
        Assert.False(f.RGM.GO_SunButton!.ActiveInHierarchy);
        f.Host.Click(f.RGM.SunButton.Get<Button>()!);
        Assert.Equal("Day", f.Settings.GetText("Theme"));
        Assert.Equal(Color.White, f.RGM.Surface_3!.Color);
    }

    [Fact]
    public void StoredNight_IsTheLookOfTheSceneOnEntry()
    {
        // The setting is written through the stored callback, and the scene then comes up in the
        // night look without a click.
        using var f = new GamePlayFixture(trackLive: true, stored: static s => s.SetText("Theme", "Night"));
        Assert.Equal(Color.Black, f.RGM.Surface_1!.Color);
        // The template itself is recoloured, so holes copied from it later can start in the right
        // colour: white on the black surface.
        Assert.Equal(Color.White, f.Templates.RunnerHole.Get<Sprite>()!.Color);
        Assert.True(f.Scene.Fog.Enabled);
        Assert.True(f.RGM.SunButton!.ActiveInHierarchy);
        Assert.NotNull(f.RGM.GO_SunButton!.Get<Button>()!.OnClick);
        Assert.NotNull(f.RGM.GO_StarMoonButton!.Get<Button>()!.OnClick);
    }

    [Fact]
    public void SetHoles_TakeTheThemedHoleColour_WhenTheirSetIsPlaced()
    {
        using var f = new GamePlayFixture(trackLive: true, stored: static s => s.SetText("Theme", "Night"));
        SceneObject set = f.Scene.Find<ObstaclePooling>()!.obstacle_E[2];
        set.Position = new Vector3(0f, 0f, 400f);
        set.Active = true;
        f.Step(2);
        List<Sprite> holes = Tree(set).Where(static o => o.Name == "HoleLook").Select(static o => o.Get<Sprite>()!).ToList();
        // Assert.All passes on an empty list, so this makes sure that the set really has holes to
        // check.
        Assert.NotEmpty(holes);
        Assert.All(holes, static h => Assert.Equal(Color.White, h.Color));
    }

    [Fact]
    public void Running_PlacesTheSetsAheadOfTheBall_InGroupOrder()
    {
        using var f = new GamePlayFixture(fps: 30f, trackLive: true);
        ObstaclePooling pool = f.Scene.Find<ObstaclePooling>()!;
        f.Play();
        // Stops at 450, halfway between the placement at 400 and the one due at 500, so a few
        // frames more or less don't change the result.
        f.RunUntil(() => f.Ball.Position.Z > 450f, 30f);
        // Placements at ball z 0, 100, 200, 300 and 400: groups A to E once each.
        Assert.Equal(500, pool.NextPos);
        // Five placements have used the five groups in turn, so the group counter is back at the
        // start.
        Assert.Equal(0, pool.Counter);
        foreach (List<SceneObject> g in Groups(pool))
        {
            // One active set beyond z 90 per group; two would mean that a group had its turn
            // twice, none that it was passed over.
            Assert.Single(g, static s => s.Active && s.Position.Z > 90f);
        }
    }
}
