namespace Velmora.Tests.Scenes;

/// <summary>
/// Tests that load the game scene share the static entry counter of the run control, so they run one at a time
/// and apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GamePlayCollection
{
    public const string Name = "GamePlay";
}
