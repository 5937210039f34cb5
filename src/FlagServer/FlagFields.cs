/*
 * Turns a posted form into a checked FlagFields, or into an error text that names the first rule
 * broken. Read takes the fields in the order of FieldNames, tests each one alone, and only then
 * matches the army list in OwnerData against the unit types and slot count taken from the options.
 * TryReadId handles the flag's id separately and needs no instance. Both fetch their values
 * through TryGetSingle, which turns away missing and repeated fields. Nothing changes after
 * construction, so one validator can serve concurrent requests.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tervalor.FlagServer;

/// <summary>The five fields a player sends for a flag; the server adds the id.</summary>
public sealed record FlagFields(string FlagCountry, string FlagPosition, string OwnerName, string OwnerData, string CreateDate);

/// <summary>A stored flag.</summary>
public sealed record FlagRecord(long FlagId, FlagFields Fields);

/// <summary>Checks what players send before anything is stored.</summary>
internal sealed partial class FlagValidator
{
    /// <summary>
    /// The order is a contract: MaxLengths and Required are matched to it by index, and Read takes
    /// OwnerData from index 3 and fills FlagFields by position.
    /// </summary>
    internal static readonly string[] FieldNames = ["FlagCountry", "FlagPosition", "OwnerName", "OwnerData", "CreateDate"];

    // Generous for every real value, small enough that a flag stays a flag.
    private static readonly int[] MaxLengths = [64, 200, 64, 1000, 32];

    // Fields that must not be empty; an owner may have an empty name.
    private static readonly bool[] Required = [true, true, false, true, true];

    internal static readonly IReadOnlyList<string> BuiltInUnitTypes = BuildUnitTypes();

    private readonly HashSet<string> knownUnitTypes;
    private readonly ArmyCheckMode mode;
    private readonly int slots;

    public FlagValidator(FlagServerOptions options)
    {
        // Ordinal comparison makes names case-sensitive: "tank_Type1" is not "Tank_Type1".
        knownUnitTypes = new HashSet<string>(BuiltInUnitTypes, StringComparer.Ordinal);
        foreach (var extra in options.ExtraUnitTypes)
            knownUnitTypes.Add(extra);
        mode = options.ArmyCheck;
        slots = options.ArmySlots;
    }

    private static string[] BuildUnitTypes()
    {
        // Gives 42 names: 6 soldiers, 7 families of 5, and one drone.
        var types = new List<string>();
        for (var n = 1; n <= 6; n++)
            types.Add("Soldier_Type" + n.ToString(CultureInfo.InvariantCulture));
        foreach (var family in new[] { "Vehicle", "Cannon", "Panzer", "Tank", "Helicopter", "Aircraft", "Ballistics" })
        {
            for (var n = 1; n <= 5; n++)
                types.Add(family + "_Type" + n.ToString(CultureInfo.InvariantCulture));
        }
        types.Add("Drone_Type1");
        return [.. types];
    }

    /// <summary>Reads and checks the five flag fields of a form; null and an error text when they are not acceptable.</summary>
    public FlagFields? Read(IFormCollection form, out string? error)
    {
        var values = new string[FieldNames.Length];
        for (var i = 0; i < FieldNames.Length; i++)
        {
            var name = FieldNames[i];
            if (!TryGetSingle(form, name, out var value, out error))
                return null;
            // Length counts UTF-16 units, so a character outside the basic plane uses two of the
            // 64 allowed for OwnerName.
            if (value.Length > MaxLengths[i])
            {
                error = $"{name} is longer than {MaxLengths[i]} characters";
                return null;
            }
            if (Required[i] && value.Length == 0)
            {
                error = $"{name} is empty";
                return null;
            }
            if (HasForbiddenCharacter(value))
            {
                error = $"{name} contains a control character";
                return null;
            }
            values[i] = value;
        }
        // Runs after the loop because the army check relies on control characters being gone: the
        // "$" in UnitTypeShape would also match before a final line feed.
        error = CheckArmy(values[3]);
        return error is null ? new FlagFields(values[0], values[1], values[2], values[3], values[4]) : null;
    }

    /// <summary>Reads the "FlagId" form field as a positive decimal integer.</summary>
    public static bool TryReadId(IFormCollection form, out long id, out string? error)
    {
        id = 0;
        if (!TryGetSingle(form, "FlagId", out var text, out error))
            return false;
        // The digit test shuts out signs and spaces. long.MaxValue has 19 digits, yet
        // 9999999999999999999 also has 19 and overflows, so TryParse must still decide. Leading
        // zeros pass: "007" gives 7.
        if (text.Length is 0 or > 19 || !text.All(char.IsAsciiDigit)
            || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) || id <= 0)
        {
            error = "FlagId is not a positive decimal integer";
            return false;
        }
        return true;
    }

    private static bool TryGetSingle(IFormCollection form, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value, out string? error)
    {
        value = null;
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
        {
            error = $"{name} is missing";
            return false;
        }
        if (values.Count > 1)
        {
            error = $"{name} is given more than once";
            return false;
        }
        value = values[0] ?? "";
        error = null;
        return true;
    }

    private string? CheckArmy(string ownerData)
    {
        // Split keeps empty pieces, so with three slots "Tank_Type1,," is accepted as one unit and
        // two empty slots.
        var pieces = ownerData.Split(',');
        if (pieces.Length != slots)
            return $"OwnerData must have {slots} comma-separated pieces, not {pieces.Length}";
        foreach (var piece in pieces)
        {
            if (piece.Length == 0)
                continue;
            // Pattern mode goes by the shape alone and never consults the known names, extra ones
            // included.
            var ok = mode == ArmyCheckMode.Pattern ? UnitTypeShape().IsMatch(piece) : knownUnitTypes.Contains(piece);
            if (!ok)
                return "OwnerData holds an unknown unit type";
        }
        return null;
    }

    // Control characters, line and paragraph separators and broken surrogate pairs have no place in a flag.
    internal static bool HasForbiddenCharacter(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            // U+FFFD is what decoders put in place of bytes they cannot read.
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFFFD')
                return true;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]))
                    return true;
                // Steps over the low half of a valid pair, which the next pass would otherwise
                // reject as a lone surrogate.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Numbers run from 1 to 999 without leading zeros: "Drone_Type12" fits, "Drone_Type0" and
    /// "Drone_Type01" do not.
    /// </summary>
    [GeneratedRegex("^[A-Z][a-z]+_Type[1-9][0-9]{0,2}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitTypeShape();
}
