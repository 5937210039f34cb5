namespace Tervalor.AssetForge;

/// <summary>The world map's frame: Mercator with one scale, wrapped at 168.21° W, the same projection the
/// country points of countries.tsv were computed with.</summary>
public static class MapProjection
{
    public const double R = 26.1386;
    public const double CentralMeridian = 11.7911;
    public const double YOffset = -24.1420;
    public const double SouthLimit = -62.0;
    public const double NorthLimit = 84.0;

    /// <summary>Half the map's width: the wrap line lies at x = ±HalfWidth.</summary>
    public static double HalfWidth => R * Math.PI;

    public static double YMin => Y(SouthLimit);

    public static double YMax => Y(NorthLimit);

    /// <summary>Longitude difference from the central meridian, wrapped to [-180, 180).</summary>
    public static double WrapDelta(double lonDegrees)
    {
        var d = (lonDegrees - CentralMeridian) % 360.0;
        if (d < -180)
        {
            d += 360;
        }
        else if (d >= 180)
        {
            d -= 360;
        }
        return d;
    }

    public static double X(double deltaLonDegrees) => R * deltaLonDegrees * Math.PI / 180.0;

    public static double Y(double latDegrees)
    {
        var phi = Math.Clamp(latDegrees, -85.0, 85.0) * Math.PI / 180.0;
        return (R * Math.Log(Math.Tan((Math.PI / 4) + (phi / 2)))) + YOffset;
    }
}
