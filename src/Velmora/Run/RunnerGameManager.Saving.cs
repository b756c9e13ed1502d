namespace Velmora.Run;

/// <summary>The cannot-save notice, shown while the stored progress cannot be written.</summary>
public sealed partial class RunnerGameManager
{
    public Engine.Scenes.SceneObject? save_canvas;

    private void ShowSaveNotice() => SetShown(save_canvas, Store.CannotSave);
}
