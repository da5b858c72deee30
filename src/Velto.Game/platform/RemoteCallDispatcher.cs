using System.Reflection;
using Velto.Engine.Platform;
using Velto.Engine.Scene;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// Runs a remote call on the behaviours that have a method of its name taking its arguments, public
/// or not; a method whose last parameter is a <see cref="RemoteCallInfo"/> is also given the sender. The
/// methods are looked up once per behaviour type and name; the engine's own hooks are never reachable by a
/// call. A receiver that throws is logged, never thrown into the frame.
/// </summary>
internal sealed class RemoteCallDispatcher
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private readonly Dictionary<(Type, string), (Type[] Parameters, MethodInvoker Invoker)[]> _receivers = new();
    private readonly Log _log;

    public RemoteCallDispatcher(Log log) => _log = log;

    /// <summary>Runs the call on every matching behaviour of the objects; logs when none matched.</summary>
    public void Dispatch(NetworkView view, RemoteCall call)
    {
        var objects = view.Receivers;
        var viewId = call.ViewId;
        var args = call.Arguments as object[] ?? [.. call.Arguments];
        object[]? withInfo = null;
        var ran = 0;
        for (var o = 0; o < objects.Count; o++)
        {
            var obj = objects[o];
            if (!obj.IsAlive) continue;
            for (var i = 0; i < obj.Components.Count; i++)
                if (obj.Components[i] is Behaviour { IsAlive: true } b && Match(b.GetType(), call.Method, args) is var (receiver, wantsInfo))
                {
                    Run(receiver, b, wantsInfo ? withInfo ??= [.. args, new RemoteCallInfo(call.SenderActorNumber, view)] : args, call);
                    ran++;
                }
        }
        if (ran == 0)
            _log.Warning($"\"{call.Method}\"({Describe(args)}) from player {call.SenderActorNumber} reached view {viewId}"
                         + $" (\"{(objects.Count > 0 ? objects[0].Name : "")}\"), where no behaviour has a method of that name taking those arguments.");
    }

    private (MethodInvoker, bool WantsInfo)? Match(Type type, string method, object[] args)
    {
        if (!_receivers.TryGetValue((type, method), out var candidates))
            _receivers[(type, method)] = candidates = Find(type, method);
        foreach (var (parameters, invoker) in candidates)
        {
            if (Accepts(parameters, args, 0)) return (invoker, false);
            if (parameters.Length > 0 && parameters[^1] == typeof(RemoteCallInfo) && Accepts(parameters, args, 1)) return (invoker, true);
        }
        return null;
    }

    // The type's own methods and its bases', down to (not into) the engine's Behaviour.
    private static (Type[], MethodInvoker)[] Find(Type type, string method)
    {
        var found = new List<(Type[], MethodInvoker)>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(Declared))
                if (m.Name == method && !m.IsGenericMethodDefinition)
                    found.Add((m.GetParameters().Select(p => p.ParameterType).ToArray(), MethodInvoker.Create(m)));
        // A receiver that checks its sender answers before a like-named one that does not.
        return [.. found.OrderBy(f => f.Item1.Length > 0 && f.Item1[^1] == typeof(RemoteCallInfo) ? 0 : 1)];
    }

    private static bool Accepts(Type[] parameters, object[] args, int extra)
    {
        if (args.Length + extra != parameters.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!parameters[i].IsInstanceOfType(args[i])) return false;
        return true;
    }

    private void Run(MethodInvoker receiver, Behaviour behaviour, object[] args, RemoteCall call)
    {
        try
        {
            receiver.Invoke(behaviour, new Span<object?>(args));
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            _log.Error($"\"{call.Method}\" on {behaviour.GetType().Name} of \"{behaviour.Name}\" failed: {cause}");
        }
    }

    private static string Describe(object[] args) => string.Join(", ", args.Select(a => a switch
    {
        int => "int",
        float => "float",
        string => "string",
        bool => "bool",
        _ => a.GetType().Name,
    }));
}
