using System.Globalization;

namespace Tervalor.Game;

public static partial class GameSettings
{
    /// <summary>The last rank; its bar still fills, but the rank never passes it.</summary>
    public const int MaxRank = 10;

    /// <summary>What <see cref="GetMaxExp(int)"/> gives for a stored rank outside 1 … 10.</summary>
    public const int MaxExpOutsideTable = 50000;

    /// <summary>Folder and name start of the rank pictures: "Images/Ranks/rank3".</summary>
    public const string RankPicturePrefix = "Images/Ranks/rank";

    /// <summary>What a rank reads as on screen: "Rank 3".</summary>
    public const string RankTextPrefix = "Rank ";

    private static readonly int[] ExpToFillRank = [1800, 2500, 5000, 7500, 10000, 15000, 20000, 26000, 35000, 50000];

    /// <summary>The experience that fills the bar of the rank stored in "PlayerRank".</summary>
    public static int GetMaxExp() => GetMaxExp(Store.GetInt(PersistentKeys.PlayerRank));

    /// <summary>The experience that fills the bar of <paramref name="rank"/>; 50000 outside 1 … 10.</summary>
    public static int GetMaxExp(int rank) =>
        rank is >= 1 and <= MaxRank ? ExpToFillRank[rank - 1] : MaxExpOutsideTable;

    /// <summary>Resource path of a rank's picture.</summary>
    public static string RankPicturePath(int rank) => RankPicturePrefix + rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>A rank as shown: "Rank " and the number.</summary>
    public static string RankText(int rank) => RankTextPrefix + rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>An experience figure as the bars write it: a whole number without separators ("1500"),
    /// the fraction only when there is one.</summary>
    public static string ExpNumber(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"current / needed" as the experience bars show it.</summary>
    public static string ExpBarText(float current, float needed) => ExpNumber(current) + " / " + ExpNumber(needed);
}
