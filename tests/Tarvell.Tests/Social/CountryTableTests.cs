/*
 * Pins down the country table that turns a location look-up's country name into a list position
 * and a two-letter code, and the flag tiles drawn from such codes. The list in Pairs is the
 * reference: one test compares the whole table with it, and two more probe single names that must
 * or must not match. The last test builds badges straight from codes, without going through the
 * table. The tests share only the fixed list and a table they read, so they can run in any order.
 */
using Tarvell.Social;

namespace Tarvell.Tests.Social;

/// <summary>
/// A change to the table has to be matched here in three places: the line in Pairs, the count of
/// 249, and the literal positions of the names behind it. A new entry before Costa Rica, for
/// instance, would move Côte d'Ivoire from 54 to 55 and United States from 235 to 236.
/// </summary>
public sealed class CountryTableTests
{
    // Code, a space, then the name exactly as the location look-up writes it; in order.
    private const string Pairs = """
        AF Afghanistan
        AX Åland Islands
        AL Albania
        DZ Algeria
        AS American Samoa
        AD Andorra
        AO Angola
        AI Anguilla
        AQ Antarctica
        AG Antigua and Barbuda
        AR Argentina
        AM Armenia
        AW Aruba
        AU Australia
        AT Austria
        AZ Azerbaijan
        BS Bahamas
        BH Bahrain
        BD Bangladesh
        BB Barbados
        BY Belarus
        BE Belgium
        BZ Belize
        BJ Benin
        BM Bermuda
        BT Bhutan
        BO Bolivia, Plurinational State of
        BQ Bonaire, Sint Eustatius and Saba
        BA Bosnia and Herzegovina
        BW Botswana
        BV Bouvet Island
        BR Brazil
        IO British Indian Ocean Territory
        BN Brunei Darussalam
        BG Bulgaria
        BF Burkina Faso
        BI Burundi
        KH Cambodia
        CM Cameroon
        CA Canada
        CV Cape Verde
        KY Cayman Islands
        CF Central African Republic
        TD Chad
        CL Chile
        CN China
        CX Christmas Island
        CC Cocos (Keeling) Islands
        CO Colombia
        KM Comoros
        CG Congo
        CD Congo, the Democratic Republic of the
        CK Cook Islands
        CR Costa Rica
        CI Côte d'Ivoire
        HR Croatia
        CU Cuba
        CW Curaçao
        CY Cyprus
        CZ Czech Republic
        DK Denmark
        DJ Djibouti
        DM Dominica
        DO Dominican Republic
        EC Ecuador
        EG Egypt
        SV El Salvador
        GQ Equatorial Guinea
        ER Eritrea
        EE Estonia
        ET Ethiopia
        FK Falkland Islands (Malvinas)
        FO Faroe Islands
        FJ Fiji
        FI Finland
        FR France
        GF French Guiana
        PF French Polynesia
        TF French Southern Territories
        GA Gabon
        GM Gambia
        GE Georgia
        DE Germany
        GH Ghana
        GI Gibraltar
        GR Greece
        GL Greenland
        GD Grenada
        GP Guadeloupe
        GU Guam
        GT Guatemala
        GG Guernsey
        GN Guinea
        GW Guinea-Bissau
        GY Guyana
        HT Haiti
        HM Heard Island and McDonald Islands
        VA Holy See (Vatican City State)
        HN Honduras
        HK Hong Kong
        HU Hungary
        IS Iceland
        IN India
        ID Indonesia
        IR Iran, Islamic Republic of
        IQ Iraq
        IE Ireland
        IM Isle of Man
        IL Israel
        IT Italy
        JM Jamaica
        JP Japan
        JE Jersey
        JO Jordan
        KZ Kazakhstan
        KE Kenya
        KI Kiribati
        KP Korea, Democratic People's Republic of
        KR Korea, Republic of
        KW Kuwait
        KG Kyrgyzstan
        LA Lao People's Democratic Republic
        LV Latvia
        LB Lebanon
        LS Lesotho
        LR Liberia
        LY Libya
        LI Liechtenstein
        LT Lithuania
        LU Luxembourg
        MO Macao
        MK Macedonia, the Former Yugoslav Republic of
        MG Madagascar
        MW Malawi
        MY Malaysia
        MV Maldives
        ML Mali
        MT Malta
        MH Marshall Islands
        MQ Martinique
        MR Mauritania
        MU Mauritius
        YT Mayotte
        MX Mexico
        FM Micronesia, Federated States of
        MD Moldova, Republic of
        MC Monaco
        MN Mongolia
        ME Montenegro
        MS Montserrat
        MA Morocco
        MZ Mozambique
        MM Myanmar
        NA Namibia
        NR Nauru
        NP Nepal
        NL Netherlands
        NC New Caledonia
        NZ New Zealand
        NI Nicaragua
        NE Niger
        NG Nigeria
        NU Niue
        NF Norfolk Island
        MP Northern Mariana Islands
        NO Norway
        OM Oman
        PK Pakistan
        PW Palau
        PS Palestine, State of
        PA Panama
        PG Papua New Guinea
        PY Paraguay
        PE Peru
        PH Philippines
        PN Pitcairn
        PL Poland
        PT Portugal
        PR Puerto Rico
        QA Qatar
        RE Réunion
        RO Romania
        RU Russian Federation
        RW Rwanda
        BL Saint Barthélemy
        SH Saint Helena, Ascension and Tristan da Cunha
        KN Saint Kitts and Nevis
        LC Saint Lucia
        MF Saint Martin (French part)
        PM Saint Pierre and Miquelon
        VC Saint Vincent and the Grenadines
        WS Samoa
        SM San Marino
        ST Sao Tome and Principe
        SA Saudi Arabia
        SN Senegal
        RS Serbia
        SC Seychelles
        SL Sierra Leone
        SG Singapore
        SX Sint Maarten (Dutch part)
        SK Slovakia
        SI Slovenia
        SB Solomon Islands
        SO Somalia
        ZA South Africa
        GS South Georgia and the South Sandwich Islands
        SS South Sudan
        ES Spain
        LK Sri Lanka
        SD Sudan
        SR Suriname
        SJ Svalbard and Jan Mayen
        SZ Swaziland
        SE Sweden
        CH Switzerland
        SY Syrian Arab Republic
        TW Taiwan, Province of China
        TJ Tajikistan
        TZ Tanzania, United Republic of
        TH Thailand
        TL Timor-Leste
        TG Togo
        TK Tokelau
        TO Tonga
        TT Trinidad and Tobago
        TN Tunisia
        TR Turkey
        TM Turkmenistan
        TC Turks and Caicos Islands
        TV Tuvalu
        UG Uganda
        UA Ukraine
        AE United Arab Emirates
        GB United Kingdom
        US United States
        UM United States Minor Outlying Islands
        UY Uruguay
        UZ Uzbekistan
        VU Vanuatu
        VE Venezuela, Bolivarian Republic of
        VN Viet Nam
        VG Virgin Islands, British
        VI Virgin Islands, U.S.
        WF Wallis and Futuna
        EH Western Sahara
        YE Yemen
        ZM Zambia
        ZW Zimbabwe
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own table.
    /// </summary>
    private readonly CountryTable _table = new();

    /// <summary>
    /// Position matters as much as content, and it follows the names, not the codes: AX stands at 1
    /// and AL at 2 because Åland Islands is listed before Albania.
    /// </summary>
    [Fact]
    public void Every_pair_stands_in_its_place()
    {
        // The raw string drops the indent of its closing quotes and the line breaks next to both
        // quotes, so each line starts with its code and there is no empty line for the slices to
        // fail on. "AX Åland Islands" gives "AX" from the first two characters and "Åland Islands"
        // from the fourth onwards; the space at index 2 is skipped.
        var expected = Pairs.Split('\n').Select(line => (Code: line[..2], Name: line[3..])).ToList();

        // Guards the reference list itself: a line lost from both Pairs and the table would leave
        // the two comparisons below equal.
        Assert.Equal(249, expected.Count);
        // Compares element by element, so a swapped pair fails just as a missing or misspelt name
        // does.
        Assert.Equal(expected.Select(p => p.Name), _table.Names);
        Assert.Equal(expected.Select(p => p.Code), _table.Codes);
    }

    /// <summary>
    /// Positions count from zero, so the first entry is 0 and the last of the 249 is 248. The cases
    /// cover the first entry, a name with a comma, one with an accent and an apostrophe, and two
    /// neighbours, 234 and 235, where a slip by one would show.
    /// </summary>
    [Theory]
    [InlineData("United States", 235, "US")]
    [InlineData("United Kingdom", 234, "GB")]
    [InlineData("Korea, Republic of", 118, "KR")]
    [InlineData("Côte d'Ivoire", 54, "CI")]
    [InlineData("Afghanistan", 0, "AF")]
    public void A_name_finds_its_entry_and_code(string name, int index, string code)
    {
        Assert.Equal(index, _table.IndexOf(name));
        Assert.Equal(code, _table.CodeOf(name));
    }

    /// <summary>
    /// A match needs the whole name, exactly as written: a code, another casing, the part before a
    /// comma and a missing accent all miss, and so do the empty string and null, without throwing.
    /// </summary>
    [Theory]
    [InlineData("UnKnown")]
    [InlineData("")]
    [InlineData("US")]
    [InlineData("united states")]
    [InlineData("Korea")]
    [InlineData("Cote d'Ivoire")]
    [InlineData(null)]
    public void Anything_else_finds_nothing_and_the_leaderboard_falls_back_to_the_first_entry(string? name)
    {
        Assert.Equal(-1, _table.IndexOf(name));
        Assert.Null(_table.CodeOf(name));
        // "AF" is also the code of a real match on Afghanistan, so this result alone can't tell a
        // miss from a hit; IndexOf or CodeOf can.
        Assert.Equal("AF", _table.CodeOrFirst(name));
    }

    /// <summary>
    /// ZZ has the shape of a code but isn't in the list, so it takes the path for unknown codes.
    /// </summary>
    [Fact]
    public void Flags_are_tiles_coloured_from_their_code_and_grey_for_a_code_we_do_not_know()
    {
        var us = FlagBadge.Make("US");
        var gb = FlagBadge.Make("GB");
        var unknown = FlagBadge.Make("ZZ");

        Assert.Equal(FlagBadge.ColourOf("US"), us.Colour);
        // Without this, a ColourOf that gave one colour for all codes would still pass the check
        // above. It proves only that these two differ, not that each country has a colour of its
        // own.
        Assert.NotEqual(us.Colour, gb.Colour);
        Assert.Equal(FlagBadge.Fallback, unknown.Colour);
        // The label is looked up by type and node name, so renaming "FlagCode" breaks this line
        // with a null reference instead of a failed comparison.
        Assert.Equal("US", us.Find<Tarvell.Engine.Core.Widgets.Label>("FlagCode")!.Text);
    }
}
