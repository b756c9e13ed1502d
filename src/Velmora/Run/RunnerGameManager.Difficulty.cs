using Velmora.Ads;

namespace Velmora.Run;

/// <summary>The difficulty chooser: each button stores its difficulty and hides the chooser.</summary>
public sealed partial class RunnerGameManager
{
    public void EASY() => ChooseDifficulty("Easy");

    public void MEDIUM() => ChooseDifficulty("Medium");

    public void HARD()
    {
        Find<AdsManager>()?.ShowInterstitial();
        ChooseDifficulty("Hard");
    }

    private void ChooseDifficulty(string mode)
    {
        GiveClickFeedback();
        SetShown(RunnerGameMode, false);
        Store.SetText(StoredKeys.RunnerGameMode, mode);
    }
}
