/*
 * Sends hostile, malformed and borderline input to a running server and checks both the answer and
 * what the list holds afterwards. Accepted text must come back unchanged, and refused input must
 * leave no trace. Most tests take a flag from Protocol.Flag, spoil one field and post it, so the
 * refusal can be traced to that field; tests about encoding write the request body by hand. Each
 * test starts its own server, which is why exact row counts can be asserted.
 */
using System.Net;
using System.Text;

namespace Tervalor.FlagServer.Tests;

/// <summary>What players send cannot change SQL, break the list or slip past the field rules.</summary>
public sealed class SafetyTests
{
    /// <summary>
    /// Each text closes a different context: quoted SQL strings, a numbered parameter, a backslash
    /// escape, HTML and the JSON list. The first entry is also used for the update, so it must fit
    /// the shortest limit, 32 characters; it has 23.
    /// </summary>
    private static readonly string[] InjectionPayloads =
    [
        "'; DROP TABLE flags; --",
        "Robert'); DELETE FROM flags; --",
        "\" OR \"1\"=\"1",
        "1' OR '1'='1",
        "$1); DROP TABLE flags; --",
        "' UNION SELECT sqlite_version(), 1, 1, 1, 1 --",
        "\\'; TRUNCATE flags; --",
        "</script><script>alert(1)</script>",
        "{\"FlagId\":\"1\"}]",
    ];

    /// <summary>
    /// OwnerData is left out because the army check refuses such texts, which
    /// BadFieldsAre400AndStoreNothing covers. With both stores this yields eight cases, with SQLite
    /// alone four.
    /// </summary>
    public static TheoryData<StoreKind, string> InjectionCases()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in Stores())
        {
            foreach (var field in new[] { "FlagCountry", "FlagPosition", "OwnerName", "CreateDate" })
                data.Add(kind, field);
        }
        return data;
    }

    /// <summary>
    /// Postgres joins in only when its environment variable is set and not empty, so the tests also
    /// run on a machine without that database.
    /// </summary>
    private static IEnumerable<StoreKind> Stores() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)) ? [StoreKind.Sqlite] : [StoreKind.Sqlite, StoreKind.Postgres];

    [Theory]
    [MemberData(nameof(InjectionCases))]
    public async Task InjectionPayloadsAreStoredAsPlainText(StoreKind kind, string field)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        // Planted first, so it stays at the head of the list and its updated value is the first
        // one expected at the end.
        var keeper = await server.Client.InsertAsync(Protocol.Flag("Norway", owner: "Keeper"));

        // Texts over the field's limit would be refused for their length and prove nothing about
        // SQL. At 64 all nine remain; at 32 the UNION text (46) and the script text (34) drop out.
        string[] payloads = [.. InjectionPayloads.Where(p => p.Length <= (field == "CreateDate" ? 32 : 64))];
        var ids = new List<long>();
        foreach (var payload in payloads)
        {
            var flag = Protocol.Flag();
            flag[field] = payload;
            ids.Add(await server.Client.InsertAsync(flag));
        }
        // Updates carry the same payloads through the other statement.
        var update = Protocol.Flag();
        update[field] = InjectionPayloads[0];
        update["FlagId"] = keeper.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(HttpStatusCode.OK, await server.Client.PostAsync("UpdateFlag.php", update).StatusAsync());

        // After a restart the list has to come from the database and not from memory, so the
        // comparison covers what was really stored.
        await server.RestartAsync();
        var listed = await server.Client.SelectAllAsync();
        // Comparing the whole sequence covers three things at once: no row was lost to a DROP or
        // DELETE, none was added, and each text is unchanged to the character.
        Assert.Equal([InjectionPayloads[0], .. payloads], listed.Select(f => f[field]));
    }

    /// <summary>
    /// Each case spoils one field. An empty OwnerName is missing from the cases because it is
    /// allowed, unlike an empty country, position, date or army.
    /// </summary>
    [Theory]
    [InlineData("OwnerData", "'; DROP TABLE flags; --")]
    [InlineData("OwnerData", "Tank_Type1,,,,,,,,,' OR 1=1 --")]
    [InlineData("OwnerData", "Tank_Type1,,,,,,,,")]                       // nine pieces
    [InlineData("OwnerData", "Tank_Type1,,,,,,,,,,")]                     // eleven pieces
    [InlineData("OwnerData", "tank_type1,,,,,,,,,")]                      // letter case counts
    [InlineData("OwnerData", "Tank_Type6,,,,,,,,,")]                      // no such tank
    [InlineData("OwnerData", "Drone_Type2,,,,,,,,,")]
    [InlineData("OwnerData", " Tank_Type1,,,,,,,,,")]
    [InlineData("OwnerData", "")]
    [InlineData("FlagCountry", "")]
    [InlineData("FlagPosition", "")]
    [InlineData("CreateDate", "")]
    [InlineData("FlagCountry", "Turkey\0")]
    [InlineData("OwnerName", "Ali\nBaba")]
    [InlineData("OwnerName", "Ali\rBaba")]
    [InlineData("OwnerName", "Ali\tBaba")]
    [InlineData("OwnerName", "Ali\u007F")]
    [InlineData("OwnerName", "Ali\u0085")]
    [InlineData("OwnerName", "Ali\u2028")]
    [InlineData("FlagPosition", "1 2 0\u001B[2J")]
    [InlineData("CreateDate", "25.12.2026\u0000")]
    public async Task BadFieldsAre400AndStoreNothing(string field, string value)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        var id = await server.Client.InsertAsync(Protocol.Flag(owner: "Original"));

        var flag = Protocol.Flag();
        flag[field] = value;
        Assert.Equal(HttpStatusCode.BadRequest, await server.Client.PostAsync("InsertFlag.php", flag).StatusAsync());
        // The same bad flag now goes to the update with an id that exists, so the 400 cannot be
        // blamed on the id.
        flag["FlagId"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(HttpStatusCode.BadRequest, await server.Client.PostAsync("UpdateFlag.php", flag).StatusAsync());

        // A single flag with its first owner shows that the insert added nothing and the update
        // changed nothing.
        Assert.Equal("Original", Assert.Single(await server.Client.SelectAllAsync())["OwnerName"]);
    }

    [Theory]
    [InlineData("FlagCountry", 64)]
    [InlineData("FlagPosition", 200)]
    [InlineData("OwnerName", 64)]
    [InlineData("CreateDate", 32)]
    public async Task FieldsUpToTheirLimitAreKeptAndLongerOnesRefused(string field, int limit)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        var atLimit = Protocol.Flag();
        // The limit counts characters, not bytes: 'ğ' takes two bytes in UTF-8, so 64 of them are
        // 128 bytes and still fit. Below, 65 times 'x' is only 65 bytes and yet too long.
        atLimit[field] = new string('ğ', limit);
        await server.Client.InsertAsync(atLimit);

        var over = Protocol.Flag();
        over[field] = new string('x', limit + 1);
        Assert.Equal(HttpStatusCode.BadRequest, await server.Client.PostAsync("InsertFlag.php", over).StatusAsync());

        Assert.Equal(atLimit[field], Assert.Single(await server.Client.SelectAllAsync())[field]);
    }

    [Fact]
    public async Task OwnerDataLongerThanItsLimitIsRefused()
    {
        // The made-up unit names are on no list of known types, so the pattern check is needed for
        // length to be what decides.
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o => o.ArmyCheck = ArmyCheckMode.Pattern);
        // Each name has 1 + 90 + 6 = 97 characters; ten of them and nine commas make 979, just
        // under the limit of 1000.
        var longArmy = string.Join(",", Enumerable.Repeat("A" + new string('b', 90) + "_Type1", 10));
        Assert.True(longArmy.Length is > 900 and <= 1000);
        await server.Client.InsertAsync(Protocol.Flag(army: longArmy));

        // Ten more letters per name give 107 each, so 1070 + 9 = 1079 characters. The names keep
        // the same shape and only the length differs.
        var tooLong = string.Join(",", Enumerable.Repeat("A" + new string('b', 100) + "_Type1", 10));
        Assert.True(tooLong.Length > 1000);
        Assert.Equal(HttpStatusCode.BadRequest, await server.Client.PostAsync("InsertFlag.php", Protocol.Flag(army: tooLong)).StatusAsync());
        Assert.Single(await server.Client.SelectAllAsync());
    }

    /// <summary>
    /// Only the oversized body is answered with 413, the others with 400. The last row carries all
    /// five fields, so the repeated FlagCountry is what stands out, not a missing field.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadBodies() => new()
    {
        { "application/x-www-form-urlencoded", "FlagCountry=" + new string('a', 20_000), HttpStatusCode.RequestEntityTooLarge },
        { "application/json", "{\"FlagCountry\":\"Turkey\"}", HttpStatusCode.BadRequest },
        { "text/plain", "FlagCountry=Turkey", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded; charset=iso-8859-1", "FlagCountry=Turkey", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", string.Join("&", Enumerable.Range(0, 200).Select(i => $"k{i}=v")), HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "FlagCountry=Turkey&FlagCountry=Greece&FlagPosition=1+2+0&OwnerName=a&OwnerData=,,,,,,,,,&CreateDate=1", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task MalformedBodiesAreRefused(string contentType, string body, HttpStatusCode expected)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        // Latin-1 turns each character of these bodies into one byte, and the header is added
        // without validation, so the server receives the content type exactly as the case spells
        // it.
        using var content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        Assert.Equal(expected, await server.Client.PostAsync("InsertFlag.php", content).StatusAsync());
        Assert.Empty(await server.Client.SelectAllAsync());
    }

    // What "OwnerName=" is followed by in the body, and the status and the words of the answer.
    [Theory]
    [InlineData("%FF", 400, "OwnerName is not valid UTF-8")]
    [InlineData("%C3%28", 400, "OwnerName is not valid UTF-8")]
    [InlineData("%ED%A0%80", 400, "OwnerName is not valid UTF-8")]          // an encoded surrogate
    [InlineData("%C0%AF", 400, "OwnerName is not valid UTF-8")]             // an overlong "/"
    [InlineData("%F0%9F%98", 400, "OwnerName is not valid UTF-8")]          // cut short
    [InlineData("Ali%FF%FE", 400, "OwnerName is not valid UTF-8")]
    [InlineData("%00", 400, "OwnerName contains a control character")]
    [InlineData("Ali%0ABaba", 400, "OwnerName contains a control character")]
    [InlineData("J%C3%BCrgen+%C3%96zt%C3%BCrk", 200, "J\\u00fcrgen \\u00d6zt\\u00fcrk")]
    [InlineData("%F0%9F%98%80", 200, "\\ud83d\\ude00")]
    [InlineData("%25FF", 200, "%FF")]                                        // a percent sign the player typed
    [InlineData("100%", 200, "100%")]
    [InlineData("%zz", 200, "%zz")]
    public async Task PercentEncodedTextMustBeUtf8(string encodedOwner, int status, string answerHas)
    {
        // The body is written by hand because a form helper would escape the percent signs itself:
        // "%FF" would travel as "%25FF" and never reach the server as a broken byte.
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        var body = "FlagCountry=Turkey&FlagPosition=1+2+0&OwnerName=" + encodedOwner + "&OwnerData=Tank_Type1%2C%2C%2C%2C%2C%2C%2C%2C%2C&CreateDate=25.12.2026";
        using var content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded");
        // StringContent adds a charset to the content type. It is removed so that the answer
        // depends on the bytes of the body alone.
        content.Headers.ContentType!.CharSet = null;
        using var response = await server.Client.PostAsync("InsertFlag.php", content);
        Assert.Equal(status, (int)response.StatusCode);
        if (status == 200)
            Assert.Contains(answerHas, await server.Client.GetStringAsync("SelectAllFlags.php"), StringComparison.Ordinal);
        else
            Assert.Equal(answerHas, await response.Content.ReadAsStringAsync());
        // The list is read again after a refusal as well, since a 400 alone does not show that
        // nothing was stored.
        Assert.Equal(status == 200 ? 1 : 0, (await server.Client.SelectAllAsync()).Count);
    }

    [Fact]
    public async Task FieldNamesMustBeUtf8Too()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        using var content = new StringContent("Flag%FFCountry=Turkey", Encoding.ASCII, "application/x-www-form-urlencoded");
        content.Headers.ContentType!.CharSet = null;
        using var response = await server.Client.PostAsync("InsertFlag.php", content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The other fields are missing too, so this exact message shows that the encoding of names
        // is reported ahead of missing fields.
        Assert.Equal("a field name is not valid UTF-8", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The known list takes only listed types plus the extras. The pattern accepts new families and
    /// higher numbers, such as Tank_Type9 and Robot_Type12, but still refuses a lower-case family
    /// name or trailing punctuation.
    /// </summary>
    [Theory]
    [InlineData(ArmyCheckMode.Known, "", "Tank_Type1,Robot_Type1,,,,,,,,", false)]
    [InlineData(ArmyCheckMode.Known, "Robot_Type1", "Tank_Type1,Robot_Type1,,,,,,,,", true)]
    [InlineData(ArmyCheckMode.Pattern, "", "Tank_Type9,Robot_Type12,,,,,,,,", true)]
    [InlineData(ArmyCheckMode.Pattern, "", "Tank_Type1,robot_type1,,,,,,,,", false)]
    [InlineData(ArmyCheckMode.Pattern, "", "Tank_Type1,Robot_Type1;--,,,,,,,,", false)]
    public async Task TheArmyCheckCanBeRelaxedForNewerClients(ArmyCheckMode mode, string extra, string army, bool accepted)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o =>
        {
            o.ArmyCheck = mode;
            // An attribute cannot carry a list of this kind conveniently, so an empty string
            // stands for no extras; passed on as it is, it would become a list holding one empty
            // name.
            o.ExtraUnitTypes = extra.Length == 0 ? [] : [extra];
        });
        var status = await server.Client.PostAsync("InsertFlag.php", Protocol.Flag(army: army)).StatusAsync();
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task EveryKnownUnitTypeIsAccepted()
    {
        string[] types =
        [
            .. Enumerable.Range(1, 6).Select(n => $"Soldier_Type{n}"),
            .. new[] { "Vehicle", "Cannon", "Panzer", "Tank", "Helicopter", "Aircraft", "Ballistics" }.SelectMany(f => Enumerable.Range(1, 5).Select(n => $"{f}_Type{n}")),
            "Drone_Type1",
        ];
        // Six soldiers, seven families of five and one drone: 6 + 35 + 1 = 42. The count guards
        // the generated list itself, so a slip in the ranges cannot silently test fewer types.
        Assert.Equal(42, types.Length);
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        foreach (var army in types.Chunk(10))
        {
            // An army must have ten places. Chunks of ten give four full armies and one of two,
            // which is padded with eight empty places.
            var text = string.Join(",", army.Concat(Enumerable.Repeat("", 10 - army.Length)));
            await server.Client.InsertAsync(Protocol.Flag(army: text));
        }
        // 42 types in tens make five armies, so five flags mean that each was accepted.
        Assert.Equal(5, (await server.Client.SelectAllAsync()).Count);
    }
}
