using Velmora.Engine.Ui;

namespace Velmora.Platform.Ads;

/// <summary>The parts of a house ad's feature card: the picture, its ring, the title and the line under it.</summary>
public sealed class HouseAdCard
{
    public required Panel Art { get; init; }

    public required Image Icon { get; init; }

    public required Image Shine { get; init; }

    public required Image Ring { get; init; }

    public required Label Title { get; init; }

    public required Label Line { get; init; }

    public required Button Action { get; init; }
}
