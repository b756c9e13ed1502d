using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Animation;

/// <summary>Holds named clips and plays one at a time: <see cref="Play"/> switches at once, without blending.</summary>
/// <remarks>Players advance in game time after the frame's due sequences and before the late frame.</remarks>
public sealed class AnimationPlayer : Component
{
    // A recycled player takes its template's clips into its own table (clips never change) and keeps its target buffer.
    [KeptOnRecycle]
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    [KeptOnRecycle]
    private SceneObject?[] _targets = Array.Empty<SceneObject?>();

    /// <summary>The clip that plays, or last played.</summary>
    public Clip? Current { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many times a clip has been started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip to start when the object enters the scene, or null.</summary>
    public string? PlayOnEnter { get; set; }

    internal bool EnterHandled { get; set; }

    public AnimationPlayer AddClip(Clip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public Clip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Starts a clip from its beginning at once; an unknown name is ignored and returns false.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out Clip? clip))
        {
            return false;
        }

        if (clip != Current)
        {
            Current = clip;
            ResolveTargets(clip);
        }

        Time = 0f;
        IsPlaying = true;
        PlayCount++;
        Apply();
        return true;
    }

    public void Stop() => IsPlaying = false;

    internal void Advance(float dt)
    {
        if (!EnterHandled)
        {
            EnterHandled = true;
            if (PlayOnEnter != null && !IsPlaying)
            {
                Play(PlayOnEnter);
            }
        }

        if (!IsPlaying || Current == null)
        {
            return;
        }

        Time += dt;
        if (Time >= Current.Length - AnimationTrack.KeySlack)
        {
            if (Current.Loop && Current.Length > 0f)
            {
                if (Time >= Current.Length)
                {
                    Time %= Current.Length;
                }
            }
            else
            {
                Time = Current.Length;
                IsPlaying = false;
            }
        }

        Apply();
    }

    private void ResolveTargets(Clip clip)
    {
        // The buffer is kept between clips, so switching clips every few frames allocates nothing.
        if (_targets.Length < clip.Tracks.Length)
        {
            _targets = new SceneObject?[clip.Tracks.Length];
        }

        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            string t = clip.Tracks[i].Target;
            _targets[i] = t.Length == 0 ? Owner : Owner.FindChild(t);
        }
    }

    private void Apply()
    {
        Clip? clip = Current;
        if (clip == null)
        {
            return;
        }

        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            SceneObject? target = _targets[i];
            if (target == null)
            {
                continue;
            }

            AnimationTrack track = clip.Tracks[i];
            var v = track.Sample(Time);
            switch (track.Property)
            {
                case TrackProperty.Position:
                    target.LocalPosition = v;
                    break;
                case TrackProperty.Euler:
                    target.LocalRotation = VectorMath.Euler(v);
                    break;
                case TrackProperty.Scale:
                    target.LocalScale = v;
                    break;
                case TrackProperty.Visible:
                    SetVisible(target, v.X > 0.5f);
                    break;
            }
        }
    }

    private static void SetVisible(SceneObject obj, bool visible)
    {
        MeshRenderer? r = obj.Get<MeshRenderer>();
        if (r != null)
        {
            r.Enabled = visible;
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetVisible(children[i], visible);
        }
    }

    internal override string? RecycleRefusal(Component otherBuild)
    {
        var other = (AnimationPlayer)otherBuild;
        if (other._clips.Count != _clips.Count)
        {
            return "AnimationPlayer clips differ between two builds";
        }

        foreach (KeyValuePair<string, Clip> kv in _clips)
        {
            if (!other._clips.TryGetValue(kv.Key, out Clip? c) || c.Tracks.Length != kv.Value.Tracks.Length || c.Loop != kv.Value.Loop)
            {
                return "AnimationPlayer clip " + kv.Key + " differs between two builds";
            }
        }

        return base.RecycleRefusal(otherBuild);
    }

    internal override void RenewFrom(Component pristine)
    {
        base.RenewFrom(pristine);
        _clips.Clear();
        foreach (KeyValuePair<string, Clip> kv in ((AnimationPlayer)pristine)._clips)
        {
            _clips[kv.Key] = kv.Value;
        }
    }

    internal override void Attach(Scene scene) => scene.AnimationPlayers.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.AnimationPlayers, this);
}
