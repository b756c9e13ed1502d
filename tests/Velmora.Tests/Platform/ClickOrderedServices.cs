using Velmora.Platform;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Platform;

/// <summary>Records each link with the number of click-feedback copies in the scene when it was opened.</summary>
internal sealed class ClickOrderedLinks(GamePlayFixture f) : ILinkService
{
    public List<(string Link, int Clicks)> Opened { get; } = new();

    public void Open(string link) => Opened.Add((link, f.CountNamed("ButtonClick")));
}

/// <summary>Records each share with the number of click-feedback copies in the scene when it was made.</summary>
internal sealed class ClickOrderedShares(GamePlayFixture f) : IShareService
{
    public List<(string Subject, string Text, int Clicks)> Shared { get; } = new();

    public void Share(string subject, string text) => Shared.Add((subject, text, f.CountNamed("ButtonClick")));
}
