/*
 * Checks that a point kept by the search between frames equals one searched afresh, whatever the
 * camera has done meanwhile. One search object lives through the whole test while the camera or
 * the wanted line changes four times, and each time its answer is compared with the static search
 * on the camera's current rays.
 */
using System.Numerics;
using Velmora.AutoPlay;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Tests.AutoPlay;

/// <summary>The steering finger's canvas point, kept while the camera only rides along z, against the search done afresh.</summary>
public sealed class SteerPointSearchTests
{
    public static TheoryData<string> Moves => new()
    {
        "rides along z", "rises", "slides across", "turns", "widens its lens", "turns orthographic", "another line",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheKeptPoint_IsTheFreshSearchs_AfterTheCameraMoves(string move)
    {
        var rig = new SceneObject("Rig") { LocalPosition = new Vector3(0.3f, 0f, 10f) };
        SceneObject holder = rig.AddChild("Camera");
        holder.LocalPosition = new Vector3(0f, 4.5f, -2.5f);
        holder.LocalRotation = VectorMath.Euler(15f, 0f, 0f);
        Camera camera = holder.Add(new Camera { FieldOfView = 66f });
        var search = new SteerPointSearch();
        float x = 1.5f;
        // This first call also fills the kept point, so the moves below test whether it is
        // renewed.
        Assert.Equal(SteerPointSearch.Search(camera.RaysNow(), x), search.PointFor(camera, x));

        for (int frame = 1; frame <= 4; frame++)
        {
            switch (move)
            {
                case "rides along z":
                    rig.LocalPosition += new Vector3(0f, 0f, 7.3f);
                    break;
                case "rises":
                    holder.LocalPosition += new Vector3(0f, 0.4f, 0f);
                    break;
                case "slides across":
                    // Moves along z as well, so a sideways shift must be noticed even in a frame
                    // that also rides forward.
                    rig.LocalPosition += new Vector3(0.37f, 0f, 1f);
                    break;
                case "turns":
                    holder.Rotate(new Vector3(0f, 2f, 0f));
                    break;
                case "widens its lens":
                    camera.FieldOfView += 3f;
                    break;
                case "turns orthographic":
                    // Orthographic in frames 1 and 3, perspective in 2 and 4, so the switch is
                    // tested both ways.
                    camera.Orthographic = frame % 2 == 1;
                    break;
                default:
                    // The camera stays still and only the line changes: 1, 0.5, 0, −0.5.
                    x -= 0.5f;
                    break;
            }

            Vector2 fresh = SteerPointSearch.Search(camera.RaysNow(), x);
            Assert.Equal(fresh, search.PointFor(camera, x));
        }
    }
}
