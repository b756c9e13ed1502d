using Velmora.Engine.Input;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ui;

/// <summary>Taps keys and pad buttons on a game scene, one a frame, through the engine's key input.</summary>
internal static class KeyPresses
{
    /// <summary>
    /// Taps the keys named in order ("tab", "shift+tab", "pad:a"), running a frame after each; "quick-shift+tab" taps
    /// Shift and Tab both inside the one frame, as a fast hand does.
    /// </summary>
    public static void Keys(this GamePlayFixture f, string keys)
    {
        foreach (string token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith("pad:", StringComparison.Ordinal))
            {
                f.Host.Keys.Connect(f.Host.Keys.PadName ?? "Test Pad");
                f.Host.Keys.Tap(Enum.Parse<PadButton>(token[4..], ignoreCase: true));
                f.Step();
                continue;
            }

            if (token.StartsWith("quick-shift+", StringComparison.Ordinal))
            {
                f.Host.Keys.Tap(Key.Shift);
                f.Host.Keys.Tap(Enum.Parse<Key>(token[12..], ignoreCase: true));
                f.Step();
                continue;
            }

            bool shift = token.StartsWith("shift+", StringComparison.Ordinal);
            Key key = Enum.Parse<Key>(shift ? token[6..] : token, ignoreCase: true);
            if (shift)
            {
                f.Host.Keys.Press(Key.Shift);
            }

            f.Host.Keys.Tap(key);
            f.Step();
            if (shift)
            {
                f.Host.Keys.Release(Key.Shift);
            }
        }
    }
}
