/*
 * Groups tracks under the name AnimationPlayer finds them by, with the play length worked out once
 * at construction.
 */
namespace Velmora.Engine.Animation;

/// <summary>A named keyframed animation: tracks of positions, rotations, scales and visibility.</summary>
public sealed class Clip
{
    public Clip(string name, bool loop, params AnimationTrack[] tracks)
    {
        Name = name;
        Loop = loop;
        Tracks = tracks;
        // Tracks ending at 0.5 and 1.2 give 1.2; no tracks leave 0, at which AnimationPlayer stops
        // even a looping clip.
        float length = 0f;
        foreach (AnimationTrack t in tracks)
        {
            length = Math.Max(length, t.Length);
        }

        Length = length;
    }

    public string Name { get; }

    public bool Loop { get; }

    public AnimationTrack[] Tracks { get; }

    public float Length { get; }

    public override string ToString() => Name;
}
