/*
 * Plays one scripted 240-frame scene twice, with KeepsStillEntries on and then off, and requires
 * the same contact log from both runs. Each theory case names a script; Run builds the scene,
 * moves its objects by hand before each step, and the Heard behaviours on the two spheres write
 * contacts into one shared list. Only that list is compared, so a contact that is missing, extra,
 * late or out of order fails the case.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Physics;

/// <summary>
/// The scene's contact check, which in quiet checks looks only at the entries of moved volumes, against the same
/// scene checked entry by entry every step.
/// </summary>
public sealed class StillEntriesTests
{
    /// <summary>
    /// These strings select the script inside Run and must match its spelling: a name without a
    /// branch there, such as "the ball rolls", plays just the moving ball.
    /// </summary>
    public static TheoryData<string> Happenings => new()
    {
        "the ball rolls", "boxes swing", "their row slides", "a box grows", "a box takes a body", "boxes hide and show",
        "boxes are removed", "a box jumps", "the ball stops", "a still box darts across",
    };

    [Theory]
    [MemberData(nameof(Happenings))]
    public void QuietChecks_ReportWhatCheckingEveryEntryReports(string happening)
    {
        List<string> kept = Run(happening, keepStill: true);
        List<string> every = Run(happening, keepStill: false);
        // Two empty logs would be equal, so the case must first produce at least one contact.
        Assert.True(every.Count >= 1, string.Join(", ", every));
        Assert.Equal(every, kept);
    }

    private static List<string> Run(string happening, bool keepStill)
    {
        using var t = new TestGame(fps: 60f);
        var log = new List<string>();
        SceneObject ball = null!;
        SceneObject row = null!;
        var boxes = new List<SceneObject>();
        t.Load("Still", s =>
        {
            ball = s.Create("Ball");
            ball.Add(new Body());
            ball.Add(new SphereVolume { Radius = 0.5f });
            ball.Add(new Heard(log));
            row = s.Create("Row");
            for (int i = 0; i < 24; i++)
            {
                SceneObject box = row.AddChild("Box" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                box.LocalPosition = new Vector3((i % 5) - 2f, 0f, 2f + i * 1.5f);
                box.Add(new BoxVolume { Size = new Vector3(0.6f, 1f, 0.4f) });
                boxes.Add(box);
            }

            // A second ball that only a later body turns into one.
            SceneObject other = s.Create("Other");
            other.LocalPosition = new Vector3(1f, 0f, 20f);
            other.Add(new SphereVolume { Radius = 0.8f });
            other.Add(new Heard(log));
        });
        // Set before the first step of the loop, so that all 240 steps run in one mode.
        t.Scene.Contacts.KeepsStillEntries = keepStill;
        for (int frame = 0; frame < 240; frame++)
        {
            if (happening == "a still box darts across")
            {
                // The ball waits beside a box that stood still for many checks and then passes right through it
                // between two checks: only its path shows the contact.
                ball.LocalPosition = new Vector3(0f, 0f, 80f);
                if (frame == 0 || frame == 100)
                {
                    // At x = -1.5 and x = 1.5 the gap to the ball is 1.5 - 0.3 - 0.5 = 0.7, so the
                    // box touches it at neither end.
                    boxes[^1].LocalPosition = new Vector3(frame == 0 ? -1.5f : 1.5f, 0f, 80f);
                }
            }
            else if (happening != "the ball stops" || frame < 60)
            {
                // At 0.16 a frame the ball reaches z = 38.24 in frame 239, beyond the last box at
                // 2 + 23 * 1.5 = 36.5. When it stops, it rests where frame 59 put it, at z = 9.44.
                ball.LocalPosition = new Vector3(MathF.Sin(frame * 0.05f) * 2f, 0f, frame * 0.16f);
            }

            switch (happening)
            {
                case "boxes swing":
                    for (int i = 0; i < boxes.Count; i += 3)
                    {
                        boxes[i].LocalPosition = boxes[i].LocalPosition with { X = MathF.Sin((frame + i) * 0.1f) * 2.5f };
                    }

                    break;
                case "their row slides":
                    // Only the parent moves here; the boxes change place in the world while their
                    // own LocalPosition stays the same.
                    row.LocalPosition = new Vector3(0f, 0f, -frame * 0.05f);
                    break;
                case "a box grows":
                    if (frame % 40 == 20)
                    {
                        // Frames 20, 60, 100 and so on widen boxes 1, 5, 9 up to 21, changing a
                        // volume whose object has not moved.
                        boxes[frame / 40 * 4 + 1].Get<BoxVolume>()!.Size = new Vector3(6f, 1f, 1f);
                    }

                    break;
                case "a box takes a body":
                    if (frame == 30)
                    {
                        // Box 13 starts at z = 21.5, its near face at 21.3 clear of Other's reach
                        // of 20.8. The move to 20.5 makes them overlap in the same frame that
                        // Other gets its body.
                        t.Scene.Objects.First(o => o.Name == "Other").Add(new Body());
                        boxes[13].LocalPosition = new Vector3(1f, 0f, 20.5f);
                    }

                    break;
                case "boxes hide and show":
                    boxes[frame % boxes.Count].Active = frame % 2 == 0;
                    break;
                case "boxes are removed":
                    if (frame % 20 == 5)
                    {
                        t.Scene.Remove(boxes[frame / 20]);
                    }

                    break;
                case "a box jumps":
                    if (frame % 30 == 10)
                    {
                        // The row stays at the origin in this script, so the ball's position can
                        // serve as a box's local one.
                        boxes[frame / 30 + 6].LocalPosition = ball.LocalPosition + new Vector3(0f, 0f, 3f);
                    }

                    break;
            }

            t.Step();
            log.Add("frame " + frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // The frame markers must go, or the check for at least one contact would pass on them
        // alone. Contact lines begin with a frame number, so the filter leaves them.
        log.RemoveAll(static l => l.StartsWith("frame", StringComparison.Ordinal));
        return log;
    }

    private sealed class Heard(List<string> log) : Behaviour
    {
        public override void OnContact(SceneObject other) =>
            log.Add(Game.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Owner.Name + "-" + other.Name);
    }
}
