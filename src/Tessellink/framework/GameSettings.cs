namespace Tessellink.Framework;

/// <summary>
/// The game's settings record, read once at start-up from "ClientSettings/GameSettings": the products
/// sold for real money, the achievement and leaderboard templates of the game services and the payment
/// gateway's settings. <see cref="Init"/> indexes the templates by key right after loading.
/// </summary>
public class GameSettings
{
    /// <summary>The environment variable that holds the payment gateway's merchant secret, which is never
    /// packaged.</summary>
    public const string MolPaySecretKeyVariable = "TESSELLINK_MOLPAY_SECRET_KEY";

    [SettingsField(0)] public virtual AchievementTemplate?[]? Achievements { get; set; }

    [SettingsField(1)] public virtual LeaderboardTemplate?[]? Leaderboards { get; set; }

    /// <summary>Not read by the game.</summary>
    [SettingsField(2, IsSecret = true)] public virtual string? OAuthKey { get; set; }

    // Index 3 is reserved: assets may hold a text there, which nothing reads.

    /// <summary>Merchant secret of the payment gateway. Empty in the packaged asset: a secret shipped in an
    /// app can be read out of it. The gateway back-end takes it from <see cref="GetMolPaySecretKey"/>, which
    /// reads the environment variable TESSELLINK_MOLPAY_SECRET_KEY.</summary>
    [SettingsField(4, IsSecret = true)] public virtual string? MolPaySecretKey { get; set; }

    /// <summary>Application code of the payment gateway.</summary>
    [SettingsField(5)] public virtual string? MolPayApplicationCode { get; set; }

    /// <summary>The products sold for real money.</summary>
    [SettingsField(6)] public virtual InAppProductTemplate?[]? InAppProducts { get; set; }

    /// <summary><see cref="Achievements"/> by key, in array order; filled by <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<string, AchievementTemplate> AchievementTable { get; private set; } = Empty<AchievementTemplate>();

    /// <summary><see cref="InAppProducts"/> by key, in array order; filled by <see cref="Init"/>. A key that is
    /// not there throws <see cref="KeyNotFoundException"/>.</summary>
    public IReadOnlyDictionary<string, InAppProductTemplate> InAppProductTable { get; private set; } = Empty<InAppProductTemplate>();

    /// <summary><see cref="Leaderboards"/> by key, in array order; filled by <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<string, LeaderboardTemplate> LeaderboardTable { get; private set; } = Empty<LeaderboardTemplate>();

    /// <summary>
    /// Indexes the templates by their exact (case-sensitive) key: achievements, then products, then
    /// leaderboards. A null array gives an empty table and a null element is passed over, since it has
    /// nothing to find. A key that is missing or occurs twice in one array fails, which fails start-up;
    /// the tables built before the failing one stay, that one and the later ones stay as they were.
    /// </summary>
    /// <exception cref="InvalidDataException">A template without a key, or a key used twice.</exception>
    public void Init()
    {
        AchievementTable = Index(Achievements, nameof(Achievements), a => a.Key);
        InAppProductTable = Index(InAppProducts, nameof(InAppProducts), p => p.Key);
        LeaderboardTable = Index(Leaderboards, nameof(Leaderboards), l => l.Key);
    }

    /// <summary>The payment gateway's merchant secret: the environment variable
    /// TESSELLINK_MOLPAY_SECRET_KEY when it is set, else the stored <see cref="MolPaySecretKey"/> (empty in
    /// the packaged asset).</summary>
    public string? GetMolPaySecretKey()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(MolPaySecretKeyVariable);
        return string.IsNullOrEmpty(fromEnvironment) ? MolPaySecretKey : fromEnvironment;
    }

    private static OrderedDictionary<string, T> Index<T>(T?[]? templates, string arrayName, Func<T, string?> keyOf)
        where T : class
    {
        var table = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        if (templates is null) return table;
        for (int i = 0; i < templates.Length; i++)
        {
            if (templates[i] is not { } template) continue;
            string key = keyOf(template)
                ?? throw new InvalidDataException($"GameSettings.{arrayName}[{i}] has no Key");
            if (!table.TryAdd(key, template))
                throw new InvalidDataException($"GameSettings.{arrayName}[{i}]: the key \"{key}\" occurs twice");
        }
        return table;
    }

    private static IReadOnlyDictionary<string, T> Empty<T>() => new OrderedDictionary<string, T>(StringComparer.Ordinal);
}
