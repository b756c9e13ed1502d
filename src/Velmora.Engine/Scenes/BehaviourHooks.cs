using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Velmora.Engine.Scenes;

/// <summary>Which per-frame hooks a behaviour type overrides, so the frame loop calls only those that do something.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    TapReleased = 8,
}

/// <summary>Finds, once per type, the per-frame hooks a behaviour type overrides.</summary>
/// <remarks>Trim-safe: <see cref="Behaviour"/>'s annotation keeps the public methods looked at here.</remarks>
internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Known = new();

    public static BehaviourHooks Of(Behaviour b)
    {
        Type t = b.GetType();
        return Known.TryGetValue(t, out BehaviourHooks hooks) ? hooks : Known.GetOrAdd(t, Find(t));
    }

    private static BehaviourHooks Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
    {
        BehaviourHooks hooks = BehaviourHooks.None;
        if (Overrides(t, nameof(Behaviour.OnFixedStep)))
        {
            hooks |= BehaviourHooks.FixedStep;
        }

        if (Overrides(t, nameof(Behaviour.OnFrame)))
        {
            hooks |= BehaviourHooks.Frame;
        }

        if (Overrides(t, nameof(Behaviour.OnLateFrame)))
        {
            hooks |= BehaviourHooks.LateFrame;
        }

        if (Overrides(t, nameof(Behaviour.OnTapReleased)))
        {
            hooks |= BehaviourHooks.TapReleased;
        }

        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string hook) =>
        t.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
