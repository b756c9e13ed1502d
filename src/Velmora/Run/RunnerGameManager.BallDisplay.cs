using Velmora.Engine.Rendering;

namespace Velmora.Run;

/// <summary>Shows the chosen ball and hides the others every frame; no ball while the run is stopped by a crash.</summary>
public sealed partial class RunnerGameManager
{
    private MeshRenderer?[] _ballMeshes = Array.Empty<MeshRenderer?>();
    private ChosenBall? _chosenBall;

    private void FindBallDisplay()
    {
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
        _ballMeshes = new MeshRenderer?[Balls.Count];
        for (int i = 0; i < Balls.Count; i++)
        {
            _ballMeshes[i] = Balls[i].GetInChildren<MeshRenderer>();
        }
    }

    private void ShowChosenBall()
    {
        for (int i = 0; i < Balls.Count; i++)
        {
            // Read anew for every ball: the collection may change the choice at any time.
            bool shown = i == _chosenBall!.Index(Balls.Count) && !GameOver;
            Balls[i].Active = shown;
            MeshRenderer? mesh = i < _ballMeshes.Length ? _ballMeshes[i] : Balls[i].GetInChildren<MeshRenderer>();
            if (mesh != null)
            {
                mesh.Enabled = shown;
            }
        }
    }
}
