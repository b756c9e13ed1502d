namespace Velmora.Engine.Sequences;

/// <summary>What a timed sequence yields: wait this many seconds of game time.</summary>
public readonly struct Wait
{
    private Wait(float seconds)
    {
        Duration = seconds;
        IsValid = true;
    }

    /// <summary>Seconds of scaled game time to wait; 0 resumes in the next frame.</summary>
    public float Duration { get; }

    /// <summary>False for a default value, which no sequence may yield.</summary>
    public bool IsValid { get; }

    public static Wait Seconds(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait must be a finite number of seconds");
        }

        return new Wait(Math.Max(0f, seconds));
    }

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => new(0f);
}
