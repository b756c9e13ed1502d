/*
 * Checks that a watcher which keeps its list between frames reports the same volumes as a new
 * watcher that has nothing kept. A small scene with a set of six coins is changed in one way per
 * test, for three frames. After each step both watchers read the scene, and their lists must be
 * equal in content and order.
 */
using System.Numerics;
using Velmora.AutoPlay;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.AutoPlay;

/// <summary>The bot's list of live hazards and pickups, kept between frames, against one worked out afresh.</summary>
public sealed class TrackWatcherTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "a coin moves", "its set moves", "its set turns", "a coin is removed", "its set is removed", "a coin hides",
        "a volume is switched off", "a volume grows", "a coin joins", "a hidden coin shows", "a coin moves to another set",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptList_EqualsAFreshOne_AfterEachChange(string change)
    {
        using var t = new TestGame(fps: 60f);
        SceneObject set = null!;
        SceneObject otherSet = null!;
        var coins = new List<SceneObject>();
        Scene scene = t.Load("Track", s =>
        {
            set = s.Create("Set");
            set.LocalPosition = new Vector3(0f, 0f, 20f);
            otherSet = s.Create("OtherSet");
            otherSet.LocalPosition = new Vector3(2f, 0f, 60f);
            for (int i = 0; i < 6; i++)
            {
                // Coins 0 and 3 are given "Enemy" instead of "Coin", so the list has both sorts in
                // it.
                SceneObject coin = set.AddChild("Coin", i % 3 == 0 ? "Enemy" : "Coin");
                coin.LocalPosition = new Vector3(i - 3f, 0.5f, i * 2f);
                coin.Add(new BoxVolume { Size = new Vector3(1f, 1f, 0.5f) });
                coins.Add(coin);
            }

            // Hidden from the start, so that one of the changes can show it later.
            coins[5].Active = false;
            s.Create("Ball").Add(new SphereVolume());
        });
        var kept = new TrackWatcher();
        // Compared before any step and again after one, so the kept list is already filled when
        // the first change comes.
        Same(new TrackWatcher().Live(scene), kept.Live(scene));
        t.Step();
        Same(new TrackWatcher().Live(scene), kept.Live(scene));

        for (int frame = 0; frame < 3; frame++)
        {
            // "nothing" matches no case: the scene is merely stepped and the kept list has to stay
            // right.
            switch (change)
            {
                case "a coin moves":
                    coins[1].LocalPosition += new Vector3(0.25f, 0f, -1f);
                    break;
                case "its set moves":
                    set.LocalPosition += new Vector3(0f, 0f, -3f);
                    break;
                case "its set turns":
                    set.Rotate(new Vector3(0f, 15f, 0f));
                    break;
                case "a coin is removed":
                    // Takes coins 1, 2 and 3 in turn, one per frame.
                    scene.Remove(coins[frame + 1]);
                    break;
                case "its set is removed":
                    // Removed in the middle frame only, which leaves one comparison before the
                    // removal and another on the frame after it, when the set's coins are already
                    // gone.
                    if (frame == 1)
                    {
                        scene.Remove(set);
                    }

                    break;
                case "a coin hides":
                    coins[frame].Active = false;
                    break;
                case "a volume is switched off":
                    // Switches off the volumes of coins 2, 3 and 4 while the coins themselves stay
                    // active.
                    coins[frame + 2].Get<BoxVolume>()!.Enabled = false;
                    break;
                case "a volume grows":
                    coins[2].Get<BoxVolume>()!.Size += new Vector3(0.5f);
                    break;
                case "a coin joins":
                    // Adds one more coin each frame, at z 0, 1 and 2 within the set.
                    SceneObject extra = set.AddChild("Coin", "Coin");
                    extra.LocalPosition = new Vector3(1f, 0.5f, frame);
                    extra.Add(new BoxVolume());
                    break;
                case "a hidden coin shows":
                    // Only the first frame changes anything; the next two check that the list then
                    // holds steady.
                    coins[5].Active = true;
                    break;
                case "a coin moves to another set":
                    coins[frame + 1].SetParent(otherSet);
                    break;
            }

            t.Step();
            Same(new TrackWatcher().Live(scene), kept.Live(scene));
        }
    }

    /// <summary>
    /// Copies the spans into arrays so that xUnit compares them element by element; a different
    /// order fails too.
    /// </summary>
    private static void Same(ReadOnlySpan<AheadVolume> fresh, ReadOnlySpan<AheadVolume> kept) =>
        Assert.Equal(fresh.ToArray(), kept.ToArray());
}
