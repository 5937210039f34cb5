using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// A flag server in memory for world-map tests: it keeps flags as the real one does (ids counting up, never reused),
/// answers the list as JSON or "veriyok", and records every request. <see cref="Answer"/> replaces its answers;
/// <see cref="Hold"/> keeps answers back until <see cref="Release"/>, for requests still in flight.
/// </summary>
public sealed class FakeFlagServer : IFlagServerClient
{
    private readonly object gate = new();
    private readonly List<MySQLManager.FlagObject> flags = [];
    private readonly List<(FlagServerRequest Request, TaskCompletionSource<FlagServerAnswer> Reply)> held = [];
    private long nextId = 1;

    public string BaseUrl => "http://fake.invalid/";

    /// <summary>Every request received, in order.</summary>
    public ConcurrentQueue<FlagServerRequest> Requests { get; } = new();

    /// <summary>Answers instead of the stored flags when it gives an answer (null: answer as usual).</summary>
    public Func<FlagServerRequest, FlagServerAnswer?>? Answer { get; set; }

    /// <summary>While true, requests wait for <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>Requests that were cancelled by their sender while held.</summary>
    public int Abandoned { get; private set; }

    public IReadOnlyList<MySQLManager.FlagObject> Flags
    {
        get
        {
            lock (gate)
            {
                return [.. flags];
            }
        }
    }

    public IEnumerable<FlagServerRequest> To(string endpoint) => Requests.Where(r => r.Endpoint == endpoint);

    /// <summary>Stores a flag as an insert would; returns its id.</summary>
    public string Plant(string country, string position, string owner = "Owner", string army = ",,,,,,,,,", string? date = null)
    {
        lock (gate)
        {
            var id = (nextId++).ToString(CultureInfo.InvariantCulture);
            flags.Add(new MySQLManager.FlagObject
            {
                FlagId = id,
                FlagCountry = country,
                FlagPosition = position,
                OwnerName = owner,
                OwnerData = army,
                CreateDate = date ?? DateTime.UtcNow.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture),
            });
            return id;
        }
    }

    public Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default)
    {
        Requests.Enqueue(request);
        if (!Hold)
        {
            return Task.FromResult(Reply(request));
        }

        var reply = new TaskCompletionSource<FlagServerAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            held.Add((request, reply));
        }

        cancellation.Register(() =>
        {
            if (reply.TrySetResult(FlagServerAnswer.Failed("The request was abandoned")))
            {
                lock (gate)
                {
                    Abandoned++;
                }
            }
        });
        return reply.Task;
    }

    /// <summary>Answers every held request now.</summary>
    public void Release()
    {
        Hold = false;
        List<(FlagServerRequest Request, TaskCompletionSource<FlagServerAnswer> Reply)> waiting;
        lock (gate)
        {
            waiting = [.. held];
            held.Clear();
        }

        foreach (var (request, reply) in waiting)
        {
            reply.TrySetResult(Reply(request));
        }
    }

    private FlagServerAnswer Reply(FlagServerRequest request)
    {
        if (Answer?.Invoke(request) is { } answer)
        {
            return answer;
        }

        lock (gate)
        {
            switch (request.Endpoint)
            {
                case FlagServerRequest.SelectAllFlags:
                    return FlagServerAnswer.Ok(flags.Count == 0 ? MySQLManager.NoFlagsAnswer : JsonSerializer.Serialize(flags, Json));
                case FlagServerRequest.InsertFlag:
                {
                    var id = (nextId++).ToString(CultureInfo.InvariantCulture);
                    flags.Add(new MySQLManager.FlagObject
                    {
                        FlagId = id,
                        FlagCountry = request.Field("FlagCountry") ?? "",
                        FlagPosition = request.Field("FlagPosition") ?? "",
                        OwnerName = request.Field("OwnerName") ?? "",
                        OwnerData = request.Field("OwnerData") ?? "",
                        CreateDate = request.Field("CreateDate") ?? "",
                    });
                    return FlagServerAnswer.Ok($"Flag {id} inserted");
                }
                case FlagServerRequest.DeleteFlag:
                {
                    var id = request.Field("FlagId");
                    return flags.RemoveAll(f => f.FlagId == id) > 0
                        ? FlagServerAnswer.Ok($"Flag {id} deleted")
                        : FlagServerAnswer.Failed("HTTP/1.1 404 Not Found", 404, $"There is no flag {id}");
                }
                case FlagServerRequest.Health:
                    return FlagServerAnswer.Ok("Healthy");
                case FlagServerRequest.RemoteSettings:
                    return FlagServerAnswer.Failed("HTTP/1.1 404 Not Found", 404, "No remote settings");
                default:
                    return FlagServerAnswer.Ok("ok");
            }
        }
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
}
