using System.Globalization;

namespace Velmora.Platform;

/// <summary>One kept score of a board and when it was reported.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTimeOffset When)
{
    /// <summary>The stored form: the score, a space, and the date in round-trip form.</summary>
    public string ToText() => Score.ToString(CultureInfo.InvariantCulture) + " " + When.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out LeaderboardEntry entry)
    {
        entry = default;
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0
            || !long.TryParse(text.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)
            || !DateTimeOffset.TryParseExact(text.AsSpan(space + 1), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset when))
        {
            return false;
        }

        entry = new LeaderboardEntry(score, when);
        return true;
    }
}
