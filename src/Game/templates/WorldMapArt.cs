using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;

namespace Tervalor.Game;

/// <summary>
/// The world map picture as the country generator describes it (assets/Images/WorldMap/manifest.json): its tiles,
/// each with its rectangle in map units (x east, y north; the same units as the countries' points), the pixels per
/// unit and the sea colour. When the manifest cannot be read the map is one rectangle of sea of the usual extent.
/// </summary>
public sealed class WorldMapArt
{
    public const string RelativePath = "Images/WorldMap/manifest.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public float PixelsPerUnit { get; set; } = 49.88015f;

    public float XMin { get; set; } = -82.116834f;

    public float XMax { get; set; } = 82.116834f;

    public float YMin { get; set; } = -60.458904f;

    public float YMax { get; set; } = 52.932896f;

    public string SeaColour { get; set; } = "#568EEC";

    public List<Tile> Tiles { get; set; } = [];

    [JsonIgnore]
    public Vector2 Min => new(XMin, YMin);

    [JsonIgnore]
    public Vector2 Max => new(XMax, YMax);

    [JsonIgnore]
    public Color Sea => Engine.Util.HtmlColor.TryParse(SeaColour, out var c, shortHex: false) ? c : Color.FromBytes(0x56, 0x8E, 0xEC);

    public sealed class Tile
    {
        public string Path { get; set; } = "";

        public int WidthPx { get; set; }

        public int HeightPx { get; set; }

        public float XMin { get; set; }

        public float XMax { get; set; }

        public float YMin { get; set; }

        public float YMax { get; set; }
    }

    /// <summary>The manifest under the host's assets folder; the plain sea extent (and a warning) when it is missing
    /// or unreadable.</summary>
    public static WorldMapArt Load(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = host.Options.AssetsRoot ?? (host.Backend.Assets as FileAssetLoader)?.Root;
        if (root == null)
        {
            return new WorldMapArt();
        }

        var file = System.IO.Path.Combine(root, RelativePath);
        try
        {
            var art = JsonSerializer.Deserialize<WorldMapArt>(File.ReadAllText(file), JsonOptions);
            if (art != null && art.PixelsPerUnit > 0f && art.XMax > art.XMin && art.YMax > art.YMin)
            {
                return art;
            }

            host.Log.Warning($"World map manifest is incomplete: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            host.Log.Warning($"World map manifest could not be read ({file}): {e.Message}");
        }

        return new WorldMapArt();
    }
}
