/*
 * Uses reflection to find which of the three per-frame hooks a component type overrides and packs
 * the answer into bit flags. For computes the mask on a type's first request and takes it from a
 * static cache afterwards, so the reflection is not repeated for each component. A type that
 * overrides OnFrame and OnPhysicsStep gets 1 | 4 = 5.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits components that do something there.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static HookMask For([DynamicallyAccessedMembers(Methods)] Type type)
    {
        if (!Cache.TryGetValue(type, out var mask))
        {
            mask = Compute(type);
            Cache.TryAdd(type, mask);
        }
        return mask;
    }

    private static HookMask Compute([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            mask |= HookMask.Frame;
        }
        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            mask |= HookMask.AfterFrame;
        }
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            mask |= HookMask.PhysicsStep;
        }
        return mask;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's, so a method that only hides the hook with new
        // does not count. A declaring type other than Component then proves an override.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
