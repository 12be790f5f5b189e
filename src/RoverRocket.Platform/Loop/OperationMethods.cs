using System.Collections.Concurrent;
using System.Reflection;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

/// <summary>A behaviour's operations by name, what timers and animation events call: looked up once per type and name.</summary>
internal static class OperationMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Found = new();

    /// <summary>The instance method <paramref name="operation"/> of the owner's type that takes nothing, or null when it has none.</summary>
    public static MethodInfo? Find(Behaviour owner, string operation)
    {
        // The type's methods survive trimming: every component type keeps them (see Component).
        var type = owner.GetType();
        if (!Found.TryGetValue((type, operation), out var method))
        {
            method = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            Found.TryAdd((type, operation), method);
        }
        return method;
    }
}
