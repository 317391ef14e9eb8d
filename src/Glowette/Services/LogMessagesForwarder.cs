using System.Reflection;
using Glowette.App;
using Glowette.Engine;

namespace Glowette.Services;

/// <summary>Debug builds: listens (doing nothing) to every message class, so each has a broadcaster.</summary>
public sealed class LogMessagesForwarder : Component
{
    protected override void Start()
    {
#if DEBUG
        var add = typeof(Message).GetMethod(nameof(Message.AddListener), BindingFlags.Public | BindingFlags.Static)!;
        foreach (var type in typeof(Message).Assembly.GetTypes())
        {
            if (type.BaseType != typeof(Message) || type.IsGenericTypeDefinition) continue;
            var handler = typeof(LogMessagesForwarder).GetMethod(nameof(Ignore), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
            var callback = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(type), handler);
            add.MakeGenericMethod(type).Invoke(null, new object[] { callback });
        }
#endif
    }

#if DEBUG
    private static void Ignore<T>(T message) { }
#endif
}
