/*
 * Keeps process-wide interface state in static fields, next to constants that stay fixed for the
 * whole run. The mutable fields get their starting values from one reset method, which the static
 * constructor runs before the first of them is read and which can be called again later to drop
 * runtime changes. The developer tools read and change some of this state, so a value set there is
 * seen by any later reader. The two country lists are matched by position: entry 3, counting from
 * 0, is Algeria in one and DZ in the other, so an insertion, removal or reordering must be made in
 * both. Names are split on "$" because some contain commas.
 */
namespace Tarvell.Data;

/// <summary>Tunables of the interface, the developer list, analytics thresholds and some preference key names.</summary>
public static class UIGlobals
{
    /// <summary>
    /// Starts at 3, the same number as minMergeForCombo, but the two are not linked: this one can
    /// change at runtime, and changing either leaves the other as it was.
    /// </summary>
    public static int minMergeCountForBigNum;
    public static int minMergeCountForAnim;
    public static bool isFastMergeAnim;
    public static bool isBlockDoubleUpTestActive;
    public static int noOfDigitDisplayUserScore;
    public static HapticTypes hapticType;
    /// <summary>
    /// Index into DevDialogsTestScreen.animText, so its range is 0 to 2. The panel's button steps
    /// 0, 1, 2 and back to 0. The panel's caption clamps the value, so a stray 5 would be shown as
    /// "light Blue" while the field still held 5.
    /// </summary>
    public static int mergeTextAnimType;
    /// <summary>
    /// BoardDevKeys.Press checks this before anything else and returns false while it is unset, so
    /// the board's developer keys do nothing until some code turns it on.
    /// </summary>
    public static bool isDeveloperUser;
    public static bool lbPopupPending;
    /// <summary>
    /// The empty list only keeps the field from being null at first: field initializers run before
    /// the static constructor's body, which then puts the default list in its place.
    /// </summary>
    public static List<int> evt_blocksExp_Attr = new();

    /// <summary>Profile user ids or social ids that count as developers; a setting, never built in.</summary>
    public static List<string> developerIds => AppSettings.Current.developerIds;

    public const int maxLife = 2;
    public const int minMergeForCombo = 3;
    public const int minMergeForDiamond = 4;
    public const int noOfTimeDisplayLimit = 1;

    // Preference key names.
    public const string shareRewardKey = "RewardOnShare";
    /// <summary>
    /// The stored text is spelled differently from the constant's name. Changing the text would
    /// leave a value already saved under the old key unread.
    /// </summary>
    public const string noOfLivesKey = "noOfLifes";
    public const string startupMergesKey = "StartupMerges";
    public const string lastDailyRewardGotDTKey = "lastDailyRewardGotDTKey";
    /// <summary>
    /// The stored text has no "Count" in it, so look for "lbPopupKey" when inspecting saved
    /// preferences.
    /// </summary>
    public const string lbPopupCountKey = "lbPopupKey";
    public const string lbPopupDtKey = "lbPopupDtKey";
    public const string globalUserRank = "globalUserRank";
    public const string countryUserRank = "countryUserRank";
    public const string leagueUserRank = "leagueUserRank";
    public const string relativeGlobalUserRank = "relativeGlobalUserRank";
    public const string relativeCountryUserRank = "relativeCountryUserRank";
    public const string relativeLeagueUserRank = "relativeLeagueUserRank";
    public const string friendsUserRank = "friendsUserRank";

    // Developer sound keys.
    public const string dev_clickKey = "click";
    public const string dev_mergKey = "merg";
    public const string dev_placedKey = "placed";
    public const string dev_openKey = "open";
    public const string dev_overKey = "over";

    /// <summary>English short names of the 249 ISO 3166-1 countries and territories, ordered by name, "$"-joined; the first is the fallback.</summary>
    public const string countryNameList =
        "Afghanistan$Åland Islands$Albania$Algeria$American Samoa$Andorra$Angola$Anguilla$Antarctica$Antigua and Barbuda$Argentina$Armenia$Aruba$Australia$Austria$Azerbaijan$Bahamas$Bahrain$Bangladesh$Barbados$Belarus$Belgium$Belize$Benin$Bermuda$Bhutan$Bolivia, Plurinational State of$Bonaire, Sint Eustatius and Saba$Bosnia and Herzegovina$Botswana$Bouvet Island$Brazil$British Indian Ocean Territory$Brunei Darussalam$Bulgaria$Burkina Faso$Burundi$Cambodia$Cameroon$Canada$Cape Verde$Cayman Islands$Central African Republic$Chad$Chile$China$Christmas Island$Cocos (Keeling) Islands$Colombia$Comoros$Congo$Congo, the Democratic Republic of the$Cook Islands$Costa Rica$Côte d'Ivoire$Croatia$Cuba$Curaçao$Cyprus$Czech Republic$Denmark$Djibouti$Dominica$Dominican Republic$Ecuador$Egypt$El Salvador$Equatorial Guinea$Eritrea$Estonia$Ethiopia$Falkland Islands (Malvinas)$Faroe Islands$Fiji$Finland$France$French Guiana$French Polynesia$French Southern Territories$Gabon$Gambia$Georgia$Germany$Ghana$Gibraltar$Greece$Greenland$Grenada$Guadeloupe$Guam$Guatemala$Guernsey$Guinea$Guinea-Bissau$Guyana$Haiti$Heard Island and McDonald Islands$Holy See (Vatican City State)$Honduras$Hong Kong$Hungary$Iceland$India$Indonesia$Iran, Islamic Republic of$Iraq$Ireland$Isle of Man$Israel$Italy$Jamaica$Japan$Jersey$Jordan$Kazakhstan$Kenya$Kiribati$Korea, Democratic People's Republic of$Korea, Republic of$Kuwait$Kyrgyzstan$Lao People's Democratic Republic$Latvia$Lebanon$Lesotho$Liberia$Libya$Liechtenstein$Lithuania$Luxembourg$Macao$Macedonia, the Former Yugoslav Republic of$Madagascar$Malawi$Malaysia$Maldives$Mali$Malta$Marshall Islands$Martinique$Mauritania$Mauritius$Mayotte$Mexico$Micronesia, Federated States of$Moldova, Republic of$Monaco$Mongolia$Montenegro$Montserrat$Morocco$Mozambique$Myanmar$Namibia$Nauru$Nepal$Netherlands$New Caledonia$New Zealand$Nicaragua$Niger$Nigeria$Niue$Norfolk Island$Northern Mariana Islands$Norway$Oman$Pakistan$Palau$Palestine, State of$Panama$Papua New Guinea$Paraguay$Peru$Philippines$Pitcairn$Poland$Portugal$Puerto Rico$Qatar$Réunion$Romania$Russian Federation$Rwanda$Saint Barthélemy$Saint Helena, Ascension and Tristan da Cunha$Saint Kitts and Nevis$Saint Lucia$Saint Martin (French part)$Saint Pierre and Miquelon$Saint Vincent and the Grenadines$Samoa$San Marino$Sao Tome and Principe$Saudi Arabia$Senegal$Serbia$Seychelles$Sierra Leone$Singapore$Sint Maarten (Dutch part)$Slovakia$Slovenia$Solomon Islands$Somalia$South Africa$South Georgia and the South Sandwich Islands$South Sudan$Spain$Sri Lanka$Sudan$Suriname$Svalbard and Jan Mayen$Swaziland$Sweden$Switzerland$Syrian Arab Republic$Taiwan, Province of China$Tajikistan$Tanzania, United Republic of$Thailand$Timor-Leste$Togo$Tokelau$Tonga$Trinidad and Tobago$Tunisia$Turkey$Turkmenistan$Turks and Caicos Islands$Tuvalu$Uganda$Ukraine$United Arab Emirates$United Kingdom$United States$United States Minor Outlying Islands$Uruguay$Uzbekistan$Vanuatu$Venezuela, Bolivarian Republic of$Viet Nam$Virgin Islands, British$Virgin Islands, U.S.$Wallis and Futuna$Western Sahara$Yemen$Zambia$Zimbabwe";

    /// <summary>The alpha-2 codes of <see cref="countryNameList"/>, same order, ","-joined.</summary>
    public const string countryShortNameList =
        "AF,AX,AL,DZ,AS,AD,AO,AI,AQ,AG,AR,AM,AW,AU,AT,AZ,BS,BH,BD,BB,BY,BE,BZ,BJ,BM,BT,BO,BQ,BA,BW,BV,BR,IO,BN,BG,BF,BI,KH,CM,CA,CV,KY,CF,TD,CL,CN,CX,CC,CO,KM,CG,CD,CK,CR,CI,HR,CU,CW,CY,CZ,DK,DJ,DM,DO,EC,EG,SV,GQ,ER,EE,ET,FK,FO,FJ,FI,FR,GF,PF,TF,GA,GM,GE,DE,GH,GI,GR,GL,GD,GP,GU,GT,GG,GN,GW,GY,HT,HM,VA,HN,HK,HU,IS,IN,ID,IR,IQ,IE,IM,IL,IT,JM,JP,JE,JO,KZ,KE,KI,KP,KR,KW,KG,LA,LV,LB,LS,LR,LY,LI,LT,LU,MO,MK,MG,MW,MY,MV,ML,MT,MH,MQ,MR,MU,YT,MX,FM,MD,MC,MN,ME,MS,MA,MZ,MM,NA,NR,NP,NL,NC,NZ,NI,NE,NG,NU,NF,MP,NO,OM,PK,PW,PS,PA,PG,PY,PE,PH,PN,PL,PT,PR,QA,RE,RO,RU,RW,BL,SH,KN,LC,MF,PM,VC,WS,SM,ST,SA,SN,RS,SC,SL,SG,SX,SK,SI,SB,SO,ZA,GS,SS,ES,LK,SD,SR,SJ,SZ,SE,CH,SY,TW,TJ,TZ,TH,TL,TG,TK,TO,TT,TN,TR,TM,TC,TV,UG,UA,AE,GB,US,UM,UY,UZ,VU,VE,VN,VG,VI,WF,EH,YE,ZM,ZW";

    /// <summary>
    /// Runs once, before the first use of a static field, property or method here. Reading a
    /// constant does not trigger it, since constants are compiled into the code that uses them.
    /// </summary>
    static UIGlobals() => ResetToDefaults();

    /// <summary>
    /// Assigns each mutable field of the class. A new one must be added here too, or it would start
    /// at its type's default and keep its runtime value through a reset. The developer ids are not
    /// touched, because that property reads the current settings on each access.
    /// </summary>
    public static void ResetToDefaults()
    {
        minMergeCountForBigNum = 3;
        minMergeCountForAnim = 4;
        isFastMergeAnim = true;
        isBlockDoubleUpTestActive = false;
        noOfDigitDisplayUserScore = 6;
        hapticType = HapticTypes.LightImpact;
        mergeTextAnimType = 0;
        // A reset also withdraws developer status, so it has to be granted again afterwards for
        // the developer keys to work.
        isDeveloperUser = false;
        lbPopupPending = false;
        // Builds a new list on each call, so entries added at runtime are dropped, and code that
        // kept a reference to the earlier list goes on seeing the old one.
        evt_blocksExp_Attr = [9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 22, 399];
    }
}
