using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world map's client of the flag server. At start it settles the last world-war battle (after a victory:
/// delete the attacked flag, plant the player's), loads every flag and places it on the map with its picture,
/// owner, coloured area and age marks, and puts the player's base at the player's country. Each placed flag's
/// server record is kept by the flag object's instance id, for the map's target selection.
/// <para>Requests go out at once; each runs in its own routine, which looks at its answer on the main thread. A load
/// asks for the list only once the writes started before it have been answered, so the map after a victory shows
/// the flag just planted, and the start makes no second load while the victory check's is on its way (one list,
/// one download, each flag placed once). Leaving the scene drops the answers unseen: the flag list's download is
/// cancelled, while a write already sent runs to its end (or its time-out) so that a planted flag is not lost.</para>
/// </summary>
public sealed class MySQLManager : Component
{
    // ---- log lines ----
    public const string WorldMapObjectMissing = "WorldMapObject not found!";
    public const string NotAssigned = "NoInternetObject or ButtonSelectTarget is not assigned!";
    public const string NoFlagsLog = "Veri yok";
    public const string NoFlagsAnswer = "veriyok";
    public const string RetrieveError = "Error retrieving flags: ";
    public const string InsertOk = "Flag inserted successfully: ";
    public const string InsertError = "Error inserting flag: ";
    public const string SelectOk = "Flag selected successfully: ";
    public const string SelectError = "Error selecting flag: ";
    public const string UpdateOk = "Flag updated successfully: ";
    public const string UpdateError = "Error updating flag: ";
    public const string DeleteOk = "Flag deleted successfully: ";
    public const string DeleteError = "Error deleting flag: ";
    public const string DeleteAllOk = "All flags deleted successfully: ";
    public const string DeleteAllError = "Error deleting all flags: ";
    public const string VisibleAgeError = "FlagVisibleMinuate hata olustu: ";
    public const string ActiveAgeError = "FlagActiveMinuate hata olustu: ";
    public const string PositionFormatWarning = "StringToVector3: Geçersiz pozisyon formatı!";
    public const string PositionReadWarning = "StringToVector3 Hatasi";
    public const string BaseFlagError = "SetBaseFlag hatası: ";
    public const string ListUnreadable = "The flag list cannot be read: ";

    /// <summary>Where a flag whose position cannot be read is put: far outside the map.</summary>
    public static readonly Vector3 UnreadablePosition = new(0f, 1000f, 0f);

    // ---- set in the scene ----

    /// <summary>The world map object; parent of the base flag.</summary>
    public SceneObject? WorldMapObject;

    /// <summary>Template of the base flag.</summary>
    public Template? baseFlagObj;

    /// <summary>Shown when the flag load fails.</summary>
    public SceneObject? noInternetObject;

    /// <summary>The select-target button: shown after a load, hidden after a failed one.</summary>
    public SceneObject? buttonSelectTarget;

    /// <summary>The flag server; null: the run's.</summary>
    public IFlagServerClient? client;

    // ---- working state ----

    /// <summary>The world map object found by tag at start; parent of every loaded flag and marker.</summary>
    public SceneObject? worldMapObject;

    /// <summary>Instance id of each flag object placed by a load → its record. Entries are only ever added.</summary>
    public readonly Dictionary<int, FlagObject> flagData = [];

    /// <summary>The flag placed last.</summary>
    public SceneObject? flagObj;

    /// <summary>The active-area marker placed last.</summary>
    public SceneObject? flagActiveObj;

    /// <summary>Minutes after which a flag's picture fades out; 0 or less: never.</summary>
    public int flagVisibleMinuate;

    /// <summary>Minutes for which a new flag carries the active marker; 0 or less: never.</summary>
    public int flagActiveMinuate;

    /// <summary>The flag age computed last, in minutes and as a span.</summary>
    public double totalMinutes;
    public TimeSpan difference;

    /// <summary>Working colour of the fading step.</summary>
    public Color colora;

    /// <summary>Loads started and not yet looked at (for tests and the map's busy mark).</summary>
    public int LoadsInFlight { get; private set; }

    /// <summary>Requests of any kind started and not yet looked at.</summary>
    public int RequestsInFlight { get; private set; }

    /// <summary>True from a failed flag load until a load succeeds: the map does not know whose ground is whose, so
    /// the centre probe keeps the select button hidden however its reticle reads.</summary>
    public bool LoadFailed { get; private set; }

    private readonly CancellationTokenSource leaving = new();
    private readonly Dictionary<string, Color> areaColours = new(StringComparer.Ordinal);
    private readonly List<SceneObject> found = [];
    private readonly List<Task<FlagServerAnswer>> writes = [];

    /// <summary>The base URL of the flag server, each endpoint's name appended directly ("" while unknown).</summary>
    public string url => Client.BaseUrl;

    private IFlagServerClient Client => client ??= GameSession.Of(Host).flagServer;

    protected override void OnStart()
    {
        worldMapObject = Host.FindWithTag(Tags.WorldMapObject);
        if (worldMapObject == null)
        {
            Log.Warning(WorldMapObjectMissing);
            return;
        }

        var store = Host.Store;
        flagVisibleMinuate = store.GetInt(PersistentKeys.wwFlagVisibleMinuate);
        flagActiveMinuate = store.GetInt(PersistentKeys.wwFlagActiveMinuate);
        CheckVictory();
        if (LoadsInFlight == 0)
        {
            SelectAllFlags();
        }
    }

    protected override void OnDestroyed()
    {
        leaving.Cancel();
        leaving.Dispose();
    }

    // ---- the victory check and the refresh ----

    /// <summary>
    /// After a won world-war battle: delete the attacked flag (when it was a server flag) and plant the player's.
    /// Either way the result is consumed, then the map is refreshed and the base flag placed.
    /// </summary>
    public void CheckVictory()
    {
        var store = Host.Store;
        var manager = Host.FindWithTag(Tags.MySQLManager)?.GetComponent<MySQLManager>() ?? this;
        if (store.GetInt(PersistentKeys.WWVictory) == 1)
        {
            var attacked = store.GetString(PersistentKeys.AttackedFlagId);
            if (attacked.Length > 0)
            {
                if (int.TryParse(attacked, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                {
                    manager.DeleteFlag(id);
                }
                else
                {
                    // Only a server id or "" is ever stored; anything else cannot name a flag to delete.
                    Log.Warning($"{DeleteError}\"{attacked}\" is not a flag id; no flag is deleted");
                }
            }

            manager.InsertFlag();
        }

        store.SetInt(PersistentKeys.WWVictory, 0);
        store.SetString(PersistentKeys.AttackedFlagId, "");
        RefreshFlags();
        SetBaseFlag();
    }

    /// <summary>Drops the selection, removes the loaded flags in view and loads them again.</summary>
    public void RefreshFlags()
    {
        Host.FindWithTag(Tags.WorldMapManager)?.GetComponent<WorldMapManagerScript>()?.CancelTarget();
        Host.FindAllWithTag(Tags.SetFlag, found);
        foreach (var flag in found)
        {
            Destroy(flag);
        }

        found.Clear();
        GC.Collect();
        SelectAllFlags();
    }

    // ---- requests ----

    /// <summary>Starts a flag load.</summary>
    public void SelectAllFlags() => StartRoutine(LoadFlags());

    /// <summary>Plants the flag the hand-over keys describe.</summary>
    public void InsertFlag()
    {
        var store = Host.Store;
        var request = FlagServerRequest.Post(FlagServerRequest.InsertFlag,
            Field("FlagCountry", store.GetString(PersistentKeys.SelectedFlagCountry)),
            Field("FlagPosition", store.GetString(PersistentKeys.SelectedFlagPosition)),
            Field("OwnerName", store.GetString(PersistentKeys.SelectedOwnerName)),
            Field("OwnerData", store.GetString(PersistentKeys.SelectedOwnerData)),
            Field("CreateDate", store.GetString(PersistentKeys.SelectedCreateDate)));
        StartRoutine(Request(request, InsertOk, InsertError));
    }

    public void DeleteFlag(int flagId) =>
        StartRoutine(Request(FlagServerRequest.Post(FlagServerRequest.DeleteFlag, Field("FlagId", Id(flagId))), DeleteOk, DeleteError));

    /// <summary>Deletes every flag; needs the administrator password of the settings.</summary>
    public void DeleteAllFlags()
    {
        var password = GameSettings.Settings.FlagServerAdminPassword;
        if (password.Length == 0)
        {
            // A guess with an empty password would only count against the lockout.
            Log.Warning(DeleteAllError + "no administrator password is set");
            return;
        }

        StartRoutine(Request(FlagServerRequest.Get(FlagServerRequest.DeleteAllFlags, Field("password", password)), DeleteAllOk, DeleteAllError));
    }

    /// <summary>Sample request: reads flag 123.</summary>
    public void SelectFlag() =>
        StartRoutine(Request(FlagServerRequest.Post(FlagServerRequest.SelectFlag, Field("FlagId", Id(123))), SelectOk, SelectError));

    /// <summary>Sample request: rewrites flag 123 with fixed values.</summary>
    public void UpdateFlag() =>
        StartRoutine(Request(FlagServerRequest.Post(FlagServerRequest.UpdateFlag,
            Field("FlagId", Id(123)),
            Field("FlagCountry", "Turkey"),
            Field("FlagPosition", "TopLeft"),
            Field("OwnerName", "SampleOwner"),
            Field("OwnerData", "UpdatedData"),
            Field("CreateDate", "2024-03-25")), UpdateOk, UpdateError));

    private static KeyValuePair<string, string> Field(string name, string value) => new(name, value);

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Request(FlagServerRequest request, string ok, string error)
    {
        // Writes are not cancelled with the scene: a flag sent must stay sent.
        var isWrite = request.Endpoint != FlagServerRequest.SelectFlag;
        var task = Client.SendAsync(request, isWrite ? CancellationToken.None : leaving.Token);
        RequestsInFlight++;
        if (isWrite)
        {
            writes.Add(task);
        }

        try
        {
            yield return task;
        }
        finally
        {
            RequestsInFlight--;
            writes.Remove(task);
        }

        var answer = task.Result;
        if (answer.Succeeded)
        {
            Log.Info(ok + answer.Text);
        }
        else
        {
            Log.Warning(error + answer.Error);
        }
    }

    // ---- the flag load ----

    private IEnumerator LoadFlags()
    {
        if (!noInternetObject.IsAlive() || !buttonSelectTarget.IsAlive())
        {
            Log.Warning(NotAssigned);
            yield break;
        }

        LoadsInFlight++;
        RequestsInFlight++;
        Task<FlagServerAnswer> task;
        try
        {
            if (writes.Count > 0)
            {
                // Answers never fault, and each write has its time-out: this wait ends.
                yield return Task.WhenAll([.. writes]);
            }

            task = Client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags), leaving.Token);
            yield return task;
        }
        finally
        {
            LoadsInFlight--;
            RequestsInFlight--;
        }

        var answer = task.Result;
        if (!answer.Succeeded)
        {
            Log.Warning(RetrieveError + answer.Error);
            LoadFailed = true;
            noInternetObject.OrNone()?.SetActive(true);
            buttonSelectTarget.OrNone()?.SetActive(false);
            yield break;
        }

        if (answer.StaleSeconds is int stale)
        {
            Log.Info($"The flag server answered with flags of {stale} s ago (its database does not answer)");
        }

        var cleaned = CleanString(answer.Text);
        if (cleaned == NoFlagsAnswer)
        {
            LoadFailed = false;
            buttonSelectTarget.OrNone()?.SetActive(true);
            Log.Info(NoFlagsLog);
            yield break;
        }

        FlagObject?[] records;
        try
        {
            records = JsonHelper.FromJson<FlagObject>(JsonHelper.FixJson(cleaned));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidDataException)
        {
            Log.Error(ListUnreadable + e.Message);
            yield break;
        }

        if (!PlaceFlags(records))
        {
            yield break;
        }

        LoadFailed = false;
        buttonSelectTarget.OrNone()?.SetActive(true);
    }

    /// <summary>Places every record in order; false when a missing piece ended the load (placed flags stay).</summary>
    private bool PlaceFlags(FlagObject?[] records)
    {
        var template = Host.Resources.LoadTemplate(WorldMapTemplates.SetFlagPath);
        var marker = flagActiveMinuate > 0 ? Host.Resources.LoadTemplate(WorldMapTemplates.ActiveAreaPath) : null;
        if (template == null || (flagActiveMinuate > 0 && marker == null))
        {
            Log.Error(ListUnreadable + "a flag template is missing");
            return false;
        }

        if (!worldMapObject.IsAlive())
        {
            Log.Error(ListUnreadable + "the world map object is gone");
            return false;
        }

        var pictures = FlagPictures.Of(Host);
        foreach (var record in records)
        {
            if (record == null)
            {
                continue;
            }

            flagObj = Create(template, worldMapObject);
            if (flagObj == null)
            {
                Log.Error(ListUnreadable + "a flag could not be created");
                return false;
            }

            flagObj.Transform.LocalPosition = StringToVector3(record.FlagPosition);
            var renderer = flagObj.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.Sprite = pictures.Get(record.FlagCountry);
            }

            var area = flagObj.FindChild(WorldMapTemplates.FlagAreaName)?.GetComponent<SpriteRenderer>();
            if (area != null)
            {
                area.Color = AreaColour(flagObj, record.FlagCountry);
            }

            var name = flagObj.FindByPath(WorldMapTemplates.CanvasName + "/" + WorldMapTemplates.PlayerNameText)?.GetComponent<Text>();
            if (name != null)
            {
                name.Value = record.OwnerName;
            }

            if (flagVisibleMinuate > 0 && renderer != null)
            {
                try
                {
                    totalMinutes = FlagAge(record.CreateDate);
                    if (totalMinutes > flagVisibleMinuate)
                    {
                        var c = renderer.Color;
                        colora = new Color(c.R, c.G, c.B, 0f);
                        renderer.Color = colora;
                    }
                }
                catch (FormatException e)
                {
                    Log.Warning(VisibleAgeError + e.Message);
                }
            }

            if (flagActiveMinuate > 0)
            {
                try
                {
                    totalMinutes = FlagAge(record.CreateDate);
                    if (totalMinutes <= flagActiveMinuate)
                    {
                        flagActiveObj = Create(marker, Vector3.Zero, Quaternion.Identity, worldMapObject);
                        if (flagActiveObj != null)
                        {
                            flagActiveObj.Transform.LocalPosition = flagObj.Transform.LocalPosition;
                        }
                    }
                }
                catch (FormatException e)
                {
                    Log.Warning(ActiveAgeError + e.Message);
                }
            }

            InsertFlagData(flagObj.InstanceId, record);
        }

        return true;
    }

    // Every flag of a country has the same picture, so its average colour is read once.
    private Color AreaColour(SceneObject flag, string country)
    {
        if (!areaColours.TryGetValue(country ?? "", out var colour))
        {
            colour = GameSettings.GetAvgColor(flag);
            areaColours[country ?? ""] = colour;
        }

        return colour;
    }

    // ---- flag age ----

    /// <summary>The date forms a flag's "CreateDate" may take: the game's own and the server's.</summary>
    public static readonly string[] DateForms =
    [
        "dd.MM.yyyy", "d.M.yyyy", "dd.MM.yyyy HH:mm:ss", "dd.MM.yyyy H:mm:ss",
        "yyyy-MM-dd", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
    ];

    /// <summary>
    /// Minutes from <paramref name="createDate"/> (read as written, no time-zone change; a date alone counts from
    /// its midnight) to the clock's current UTC time. Also sets <see cref="difference"/>.
    /// </summary>
    /// <exception cref="FormatException">The text is none of <see cref="DateForms"/>.</exception>
    public double FlagAge(string? createDate)
    {
        if (!DateTime.TryParseExact((createDate ?? "").Trim(), DateForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var created))
        {
            throw new FormatException($"\"{createDate}\" is not a date (dd.MM.yyyy or yyyy-MM-dd with an optional HH:mm:ss)");
        }

        var now = GameSession.Of(Host).clock.GetUtcNow().UtcDateTime;
        difference = now - DateTime.SpecifyKind(created, DateTimeKind.Utc);
        return difference.TotalMinutes;
    }

    // ---- records ----

    public FlagObject? GetFlagData(int flagObjId) => flagData.TryGetValue(flagObjId, out var flag) ? flag : null;

    /// <summary>One field of a placed flag's record by its exact name; "" for an unknown id or column.</summary>
    public string GetFlagDataInfo(int flagObjId, string columnname)
    {
        var flag = GetFlagData(flagObjId);
        if (flag == null)
        {
            return "";
        }

        return columnname switch
        {
            "FlagId" => flag.FlagId,
            "FlagCountry" => flag.FlagCountry,
            "FlagPosition" => flag.FlagPosition,
            "OwnerName" => flag.OwnerName,
            "OwnerData" => flag.OwnerData,
            "CreateDate" => flag.CreateDate,
            _ => "",
        } ?? "";
    }

    public void InsertFlagData(int flagObjId, FlagObject flag)
    {
        ArgumentNullException.ThrowIfNull(flag);
        flagData[flagObjId] = flag;
    }

    // ---- texts ----

    /// <summary>
    /// Reads a position text: "/" and "." count as the decimal separator like ","; three numbers separated by
    /// single spaces. Another count of pieces gives (0, 0, 0), a piece that is not a finite number (0, 1000, 0),
    /// each with its warning.
    /// </summary>
    public static Vector3 StringToVector3(string? pos)
    {
        var text = (pos ?? "").Replace('/', ',').Replace('.', ',');
        var pieces = text.Split(' ');
        if (pieces.Length != 3)
        {
            Warn(PositionFormatWarning);
            return Vector3.Zero;
        }

        try
        {
            return new Vector3(Coordinate(pieces[0]), Coordinate(pieces[1]), Coordinate(pieces[2]));
        }
        catch (FormatException e)
        {
            Warn(PositionReadWarning + e.Message);
            return UnreadablePosition;
        }
    }

    private static readonly NumberFormatInfo CommaDecimal = new() { NumberDecimalSeparator = ",", NegativeSign = "-", PositiveSign = "+" };

    private static float Coordinate(string piece)
    {
        // Infinity and NaN would put a flag nowhere and poison the culling's distances.
        if (!float.TryParse(piece, NumberStyles.Float, CommaDecimal, out var value) || !float.IsFinite(value))
        {
            throw new FormatException($"\"{piece}\" is not a number");
        }

        return value;
    }

    private static void Warn(string message) => GameSession.CurrentOrNull?.Host.Log.Warning(message);

    /// <summary>Removes every character outside U+0020 … U+007E (line breaks, tabs and all non-ASCII letters).</summary>
    public static string CleanString(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return "";
        }

        var span = input.AsSpan();
        var first = span.IndexOfAnyExceptInRange(' ', '~');
        if (first < 0)
        {
            return input;
        }

        var kept = new StringBuilder(input.Length);
        kept.Append(span[..first]);
        foreach (var c in span[first..])
        {
            if (c is >= ' ' and <= '~')
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    /// <summary>Places the player's base at the player's country, showing the country's picture and name.</summary>
    public void SetBaseFlag()
    {
        try
        {
            var country = Host.Store.GetString(PersistentKeys.PlayerFlag);
            if (baseFlagObj == null)
            {
                throw new InvalidOperationException("the base flag template is not set");
            }

            var flag = Create(baseFlagObj, GameSettings.GetFocusPoint(country) + new Vector3(0f, 0.15f, 0f), Quaternion.Identity, WorldMapObject)
                ?? throw new InvalidOperationException("the base flag could not be created");
            var renderer = flag.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException("the base flag has no sprite renderer");
            renderer.Sprite = FlagPictures.Of(Host).Get(country);
            var area = flag.FindChild(WorldMapTemplates.FlagAreaName)?.GetComponent<SpriteRenderer>()
                ?? throw new InvalidOperationException("the base flag has no FlagArea");
            area.Color = GameSettings.GetAvgColor(flag);
            var name = flag.FindByPath(WorldMapTemplates.CanvasName + "/" + WorldMapTemplates.PlayerNameText)?.GetComponent<Text>()
                ?? throw new InvalidOperationException("the base flag has no Canvas/TextPlayerName");
            name.Value = country;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Warning(BaseFlagError + e.Message);
        }
    }

    // ---- records on the wire ----

    /// <summary>One flag as the server keeps it: six texts (a number the server writes is kept as its text).</summary>
    public sealed class FlagObject
    {
        public string FlagId = "";
        public string FlagCountry = "";
        public string FlagPosition = "";
        public string OwnerName = "";
        public string OwnerData = "";
        public string CreateDate = "";
    }

    /// <summary>Reads a JSON array of records by wrapping it as the object {"Items": …}.</summary>
    public static class JsonHelper
    {
        private static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            Converters = { new TextConverter() },
        };

        /// <summary>{"Items": + the array + }.</summary>
        public static string FixJson(string value) => "{\"Items\":" + value + "}";

        /// <summary>The records of the "Items" array; members without a field of the same name are ignored.</summary>
        /// <exception cref="JsonException">The text is not such an object.</exception>
        public static T?[] FromJson<T>(string json)
        {
            var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Options);
            return wrapper?.Items ?? throw new JsonException("there is no array of flags");
        }

        private sealed class Wrapper<T>
        {
            public T?[]? Items = null;
        }

        // Every member is kept as text: strings as they are, numbers and true/false as written, null as "".
        private sealed class TextConverter : JsonConverter<string>
        {
            public override bool HandleNull => true;

            public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString() ?? "",
                JsonTokenType.Number => Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                JsonTokenType.Null => "",
                _ => throw new JsonException($"a flag's member must be a text, not {reader.TokenType}"),
            };

            public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
        }
    }
}
