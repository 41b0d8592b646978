using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Tests.Services;

/// <summary>One method call as a fake service received it; arguments of types s, u, o and a{sv}.</summary>
public sealed record BusCall(string Path, string Interface, string Member, IReadOnlyList<object> Args);

/// <summary>
/// A stand-in for a desktop service on a private bus: owns a name, answers calls at a path (and below it)
/// with what <c>answer</c> gives, and records every call. An answer is a <see cref="uint"/>, an
/// <see cref="ObjectPath"/>, <see cref="Empty"/> for a reply without a value, or null for an unknown method.
/// </summary>
public sealed class FakeBusService : IPathMethodHandler, IDisposable
{
    public static readonly object Empty = new();

    private readonly DBusConnection connection;
    private readonly string name;
    private readonly Func<BusCall, object?> answer;
    private readonly ConcurrentQueue<BusCall> calls = new();

    private FakeBusService(DBusConnection connection, string name, string path, Func<BusCall, object?> answer)
    {
        this.connection = connection;
        this.name = name;
        this.answer = answer;
        Path = path;
    }

    public static async Task<FakeBusService> StartAsync(string address, string name, string path, Func<BusCall, object?> answer)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeBusService(connection, name, path, answer);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(name, RequestNameOptions.None);
        return service;
    }

    public string Path { get; }

    public bool HandlesChildPaths => true;

    /// <summary>Answers wait for this task, so a test can hold a call unanswered.</summary>
    public Task Hold { get; set; } = Task.CompletedTask;

    public IReadOnlyList<BusCall> Calls => [.. calls];

    public IReadOnlyList<BusCall> CallsOf(string member) => [.. calls.Where(c => c.Member == member)];

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var call = Read(context.Request);
        calls.Enqueue(call);
        await Hold;
        Reply(context, answer(call));
    }

    public void Dispose()
    {
        try
        {
            connection.ReleaseNameAsync(name).Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // the bus is gone already
        }
        connection.Dispose();
    }

    private static BusCall Read(Message request)
    {
        var reader = request.GetBodyReader();
        var signature = request.SignatureAsString ?? "";
        var args = new List<object>();
        for (var i = 0; i < signature.Length; i++)
        {
            switch (signature[i])
            {
                case 's':
                    args.Add(reader.ReadString());
                    break;
                case 'u':
                    args.Add(reader.ReadUInt32());
                    break;
                case 'o':
                    args.Add(reader.ReadObjectPathAsString());
                    break;
                case 'a' when signature.AsSpan(i).StartsWith("a{sv}", StringComparison.Ordinal):
                    args.Add(reader.ReadDictionaryOfStringToVariantValue().ToDictionary(
                        p => p.Key,
                        p => p.Value.Type == VariantValueType.String ? p.Value.GetString() : p.Value.ToString()));
                    i += 4;
                    break;
                default:
                    throw new NotSupportedException("the fake reads no " + signature);
            }
        }
        return new BusCall(request.PathAsString ?? "", request.InterfaceAsString ?? "", request.MemberAsString ?? "", args);
    }

    private static void Reply(MethodContext context, object? value)
    {
        if (value is null)
        {
            context.ReplyUnknownMethodError();
            return;
        }
        if (context.NoReplyExpected)
            return;
        using var writer = context.CreateReplyWriter(value switch
        {
            uint => "u",
            ObjectPath => "o",
            _ => null!,
        });
        switch (value)
        {
            case uint u:
                writer.WriteUInt32(u);
                break;
            case ObjectPath o:
                writer.WriteObjectPath(o);
                break;
        }
        context.Reply(writer.CreateMessage());
    }
}
