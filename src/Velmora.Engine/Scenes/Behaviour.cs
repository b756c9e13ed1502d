using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Sequences;
using Velmora.Engine.Settings;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Scenes;

/// <summary>
/// A piece of game logic attached to a scene object; the engine calls its hooks.
/// </summary>
/// <remarks>
/// Lifecycle, per frame: <see cref="OnEnter"/> once before the behaviour's first step or frame;
/// then the fixed steps (each <see cref="OnFixedStep"/> on all, then contact detection and
/// <see cref="OnContact"/>); then input (<see cref="OnTapReleased"/>); then <see cref="OnFrame"/>
/// on all in creation order; then the timed sequences that are due; then animation players;
/// then <see cref="OnLateFrame"/>; then due removals and a pending scene load; then drawing.
/// <see cref="OnCreate"/> runs once when the object joins a scene, and <see cref="OnAppPause"/>
/// (after <see cref="OnEnter"/> only) when the app goes to the background (its window minimised or
/// hidden) and comes back, or another app, such as a full-screen ad, covers it and leaves; a mere loss of focus
/// stands frames still without it. While covered, no frame hook runs. Inactive objects and
/// disabled behaviours get no hooks.
/// The annotation keeps the public methods of every behaviour type in a trimmed build, so the frame loop can see
/// which hooks a type overrides (<see cref="BehaviourHookTable"/>); the fields are kept as for every component.
/// </remarks>
[DynamicallyAccessedMembers(
    DynamicallyAccessedMemberTypes.PublicMethods
    | DynamicallyAccessedMemberTypes.PublicFields
    | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>A disabled behaviour gets no hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                Scene?.NoteLivenessChange();
            }
        }
    }

    /// <summary>Set once <see cref="OnEnter"/> has run.</summary>
    public bool Entered { get; internal set; }

    /// <summary>Creation order in the scene; hooks run in this order.</summary>
    internal long Order { get; set; }

    /// <summary>Whether the hooks run now: enabled, and the owner active in its scene.</summary>
    public bool IsLive => Enabled && !Owner.Removed && Owner.ActiveInHierarchy;

    /// <summary>The running game: clock, input, settings, sound, log, random numbers and services.</summary>
    protected Game Game => Scene?.Game ?? throw new InvalidOperationException(GetType().Name + " is not in a scene");

    protected Clock Clock => Game.Clock;

    protected Touch Touch => Game.Touch;

    /// <summary>The stored settings (named so that no button handler of a game component clashes with it).</summary>
    protected SettingsStore Store => Game.Settings;

    protected Log Log => Game.Log;

    protected GameRandom Random => Game.Random;

    protected SceneManager Scenes => Game.Scenes;

    /// <summary>The current scene (the owner's).</summary>
    protected Scene CurrentScene => Scene ?? throw new InvalidOperationException(GetType().Name + " is not in a scene");

    /// <summary>Called once when the object joins a scene.</summary>
    public virtual void OnCreate()
    {
    }

    /// <summary>Called once, before the behaviour's first fixed step or frame.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Called every fixed physics step (0.02 s of game time).</summary>
    public virtual void OnFixedStep()
    {
    }

    /// <summary>Called when an overlap of this object's volume with another begins.</summary>
    public virtual void OnContact(SceneObject other)
    {
    }

    /// <summary>Called when a touch pressed and released on this object's volume.</summary>
    public virtual void OnTapReleased()
    {
    }

    /// <summary>Called every frame.</summary>
    public virtual void OnFrame()
    {
    }

    /// <summary>Called every frame after every behaviour's <see cref="OnFrame"/> and the due sequences.</summary>
    public virtual void OnLateFrame()
    {
    }

    /// <summary>Called when the app goes to the background or is covered (true) and comes back (false).</summary>
    public virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>Starts a timed sequence owned by this behaviour; it runs until it ends or the scene is discarded.</summary>
    protected void StartSequence(IEnumerator<Wait> sequence)
    {
        CurrentScene.Sequences.Start(this, sequence);
    }

    /// <summary>The single active instance of T in the scene, or null.</summary>
    protected T? Find<T>() where T : class => CurrentScene.Find<T>();

    /// <summary>Copies a template into the scene at a place and rotation.</summary>
    protected SceneObject Copy(Template template, Vector3 position, Quaternion rotation) => CurrentScene.Copy(template, position, rotation);

    /// <summary>Removes an object at the end of this frame, or after a delay in game time.</summary>
    protected void Remove(SceneObject obj, float delaySeconds = 0f) => CurrentScene.Remove(obj, delaySeconds);

    internal override void Attach(Scene scene) => scene.Register(this);
}
