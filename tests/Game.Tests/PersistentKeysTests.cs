/*
 * Checks the key catalogue through PersistentKeys.Find, which gives a key or null for a name, and
 * through its All and Slots lists. The name table pins single keys, while the catalogue test
 * checks rules that span the whole list, such as unique names and default values whose runtime
 * type fits the declared one. The tests create no game run and write no values, so they do not
 * depend on each other's order.
 */
namespace Tervalor.Game.Tests;

/// <summary>The persistent key catalogue: exact names, types and absent values.</summary>
public class PersistentKeysTests
{
    [Theory]
    [InlineData("PlayerName", KeyType.String)]
    [InlineData("PlayerFlag", KeyType.String)]
    [InlineData("PlayerRank", KeyType.Int)]
    [InlineData("PlayerExp", KeyType.Int)]
    [InlineData("LastLevel", KeyType.Int)]
    [InlineData("ActiveLevel", KeyType.Int)]
    [InlineData("MissionNo", KeyType.Int)]
    [InlineData("GroundNo", KeyType.Int)]
    [InlineData("TutorialStep", KeyType.Int)]
    [InlineData("NewItem", KeyType.Int)]
    [InlineData("Soldier_Type2", KeyType.Int)]
    [InlineData("Drone_Type1", KeyType.Int)]
    [InlineData("Slot1", KeyType.String)]
    [InlineData("Slot10", KeyType.String)]
    [InlineData("SoundOff", KeyType.Int)]
    [InlineData("MusicOff", KeyType.Int)]
    [InlineData("CameraOff", KeyType.Int)]
    [InlineData("VersionNo", KeyType.String)]
    [InlineData("RestartClicked", KeyType.Int)]
    [InlineData("LastScene", KeyType.String)]
    [InlineData("Rated", KeyType.Int)]
    [InlineData("IsWorldWar", KeyType.Int)]
    [InlineData("EnemyName", KeyType.String)]
    [InlineData("EnemyFlag", KeyType.String)]
    [InlineData("AttackedFlagId", KeyType.String)]
    [InlineData("WWVictory", KeyType.Int)]
    [InlineData("SelectedOwnerName", KeyType.String)]
    [InlineData("SelectedOwnerData", KeyType.String)]
    [InlineData("SelectedFlagPosition", KeyType.String)]
    [InlineData("SelectedFlagCountry", KeyType.String)]
    [InlineData("SelectedCreateDate", KeyType.String)]
    [InlineData("CurrentAirTime", KeyType.String)]
    [InlineData("interstitialLevelCount", KeyType.Int)]
    [InlineData("showInterstitialOnRestart", KeyType.Int)]
    [InlineData("DoubleButtonType", KeyType.String)]
    [InlineData("forceInternet", KeyType.Int)]
    [InlineData("InternetConnected", KeyType.Int)]
    [InlineData("disableWorldMap", KeyType.Int)]
    [InlineData("wwFlagVisibleMinuate", KeyType.Int)]
    [InlineData("wwFlagActiveMinuate", KeyType.Int)]
    [InlineData("wwAirButtonTimeSec", KeyType.Int)]
    [InlineData("blockBadWord", KeyType.String)]
    [InlineData("useAttribution", KeyType.Int)]
    public void KeyHasItsTypeAndAbsentValue(string name, KeyType type)
    {
        // The lookup uses the exact stored spelling, so a key renamed in the catalogue comes back
        // as null here, and odd spellings such as wwFlagVisibleMinuate have to stay as they are.
        var key = PersistentKeys.Find(name);
        Assert.NotNull(key);
        Assert.Equal(type, key.Type);
        Assert.Equal(type == KeyType.Int ? 0 : "", key.Absent);
    }

    [Fact]
    public void CatalogueIsOneEntryPerNameWithValuesOfItsType()
    {
        var all = PersistentKeys.All;
        // Names are compared ordinally, so two keys that differ only in case would count as two
        // entries.
        Assert.Equal(all.Count, all.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        // A unit identifier counts only if it is also a key of type Int; one that is missing or
        // stored as text brings the total below 42.
        Assert.Equal(42, UnitCatalogue.Identifiers.Count(id => PersistentKeys.Find(id)?.Type == KeyType.Int));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Slot" + i), PersistentKeys.Slots);
        Assert.All(all, k =>
        {
            // Values are held as objects, so the boxed type must match exactly: a long or a float
            // in an Int key would fail.
            var valueType = k.Type == KeyType.Int ? typeof(int) : typeof(string);
            Assert.IsType(valueType, k.Absent);
            // Null means the key has no start-up value, which is allowed; the same goes for the
            // remote default below.
            if (k.StartUp != null)
            {
                Assert.IsType(valueType, k.StartUp);
            }

            if (k.RemoteDefault != null)
            {
                Assert.IsType(valueType, k.RemoteDefault);
            }
        });
        // Lookup is case-sensitive, and the regular spelling of "Minuate" is not an alias.
        Assert.Null(PersistentKeys.Find("playername"));
        Assert.Null(PersistentKeys.Find("wwFlagVisibleMinute"));
    }

    [Theory]
    [InlineData("DoubleButtonType", "Type1")]
    [InlineData("forceInternet", 1)]
    [InlineData("disableWorldMap", 0)]
    [InlineData("blockBadWord", "")]
    public void RemoteDefaults(string name, object value)
    {
        Assert.Equal(value, PersistentKeys.Find(name)!.RemoteDefault);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void SlotNumbersOutsideOneToTenAreRefused(int slot)
    {
        // 0 and 11 sit just outside the range on either side; the call must throw rather than
        // clamp to Slot1 or Slot10.
        Assert.Throws<ArgumentOutOfRangeException>(() => PersistentKeys.Slot(slot));
    }
}
