using System.Collections.ObjectModel;

namespace Tervalor.Game;

/// <summary>The house ads, in the order they take turns: each shows one side of the game with a picture drawn for it.</summary>
public static class HouseAds
{
    public const string Folder = "Images/Ads/";
    public const string BannerPicture = Folder + "banner";
    public const string BannerText = "100 MISSIONS   |   10 RANKS   |   ONE WORLD WAR";

    public static IReadOnlyList<HouseAd> All { get; } = new ReadOnlyCollection<HouseAd>(
    [
        new(Folder + "missions", "100 MISSIONS",
            "Push the front from base to base and raise your country's flag over the whole line."),
        new(Folder + "troops", "42 UNIT TYPES",
            "Soldiers, tanks, artillery, helicopters, bombers and missiles: pick the ten that win your war."),
        new(Folder + "worldwar", "WORLD WAR",
            "Win every mission, then plant your flag on the world map that all players share."),
    ]);
}
