using System.Text.Json;
using System.Text.Json.Nodes;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The local SDK's configuration, read from the text given to initialize (format in the README). Errors name the
/// member at fault and never repeat a value, so a key in the configuration cannot leak into a log.
/// </summary>
internal sealed class LocalSdkConfig
{
    /// <summary>
    /// Java class name carried by the exceptions that Fail makes, so a change here alters what the
    /// game sees as the exception type.
    /// </summary>
    public const string ErrorClass = "com.tarnix.sdk.mirex.ConfigException";

    /// <summary>
    /// Both parses in Parse share these options. If they differed, a text with comments or trailing
    /// commas could pass one and fail the other.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The account this SDK is signed in as: the configured one until the sign-in sheet chose another.</summary>
    public string UserId { get; private set; } = "";

    public string DisplayName { get; private set; } = "";

    /// <summary>The account the configuration names: the device's first account.</summary>
    public string ConfiguredUserId { get; private init; } = "";

    public string ConfiguredDisplayName { get; private init; } = "";

    /// <summary>After a sign-out the next bootstrap lets the player choose an account on the sign-in sheet.</summary>
    public bool ChooseAfterSignOut { get; private init; }

    /// <summary>The first bootstrap on a device that knows no account yet asks on the sign-in sheet too.</summary>
    public bool ChooseAtFirstStart { get; private init; }

    /// <summary>Whether the sign-in sheet is used at all; without it the configured account always signs in.</summary>
    public bool SignInSheet => ChooseAfterSignOut || ChooseAtFirstStart;

    /// <summary>Where the local server keeps its state: absolute, or relative to the persistent data folder.</summary>
    public string ServerFolder { get; private init; } = "tarnix_local_server";

    /// <summary>Secret for receipt signatures; null lets the server make and keep its own.</summary>
    public string? AppKey { get; private init; }

    /// <summary>
    /// From 0 to 60000. The bridge uses it as the delay before a posted bootstrap runs.
    /// </summary>
    public int LatencyMs { get; private init; }

    /// <summary>"en" or "zh": the language of server messages.</summary>
    public string ServerLanguage { get; private init; } = "en";

    /// <summary>
    /// Held as a long, but ReadStore accepts only values from 0 to the largest int.
    /// </summary>
    public long StoreRevision { get; private init; }

    /// <summary>
    /// Ids are unique by exact, case-sensitive comparison, which ReadStore enforces.
    /// </summary>
    public IReadOnlyList<LocalProduct> Products { get; private init; } = Array.Empty<LocalProduct>();

    /// <summary>The catalog document as the server serves it (revision and iap).</summary>
    public string CatalogJson { get; private init; } = "{\"revision\":0,\"iap\":[]}";

    public bool PaymentsEnabled { get; private init; } = true;

    public PaymentSheetMode SheetMode { get; private init; } = PaymentSheetMode.Ask;

    public int LazyUploadDelayMs { get; private init; } = 5000;

    public bool GiftCodesEnabled { get; private init; } = true;

    /// <summary>
    /// From 1 to 4096. The codes in the configuration itself are not measured against it.
    /// </summary>
    public int GiftCodeMaxLength { get; private init; } = 32;

    public IReadOnlyList<LocalGiftCode> GiftCodes { get; private init; } = Array.Empty<LocalGiftCode>();

    public LocalSdkFaults Faults { get; private init; } = new();

    /// <summary>The same configuration signed in as another account of the device.</summary>
    public LocalSdkConfig ForAccount(string userId, string displayName)
    {
        var copy = (LocalSdkConfig)MemberwiseClone();
        copy.UserId = userId;
        copy.DisplayName = displayName;
        return copy;
    }

    /// <summary>
    /// Compares exact case, as the duplicate check in ReadStore does: with a product "gems", a
    /// search for "Gems" gives null.
    /// </summary>
    public LocalProduct? FindProduct(string productId) =>
        Products.FirstOrDefault(p => string.Equals(p.ProductId, productId, StringComparison.Ordinal));

    /// <summary>
    /// Ignores case, so "spring" finds "SPRING". ReadGiftCodes refuses codes that differ only in
    /// case, so at most one entry can match. The argument is not trimmed here.
    /// </summary>
    public LocalGiftCode? FindGiftCode(string code) =>
        GiftCodes.FirstOrDefault(g => string.Equals(g.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads the configuration; a fault raises a <see cref="JavaException"/> of <see cref="ErrorClass"/>.</summary>
    public static LocalSdkConfig Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw Fail("configuration is empty");
        }
        JsonNode? root;
        try
        {
            // JsonDocument still lists repeated members one by one, so the check has to run on it
            // before the node tree is built.
            using (var doc = JsonDocument.Parse(json, ReadOptions))
            {
                CheckMembers(doc.RootElement, "");
            }
            root = JsonNode.Parse(json, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            // The parser's message carries positions only, never the text.
            throw Fail("configuration is not JSON (line " + (e.LineNumber + 1) + ")");
        }
        // The JSON text null gives a null root and is refused here, together with arrays and plain
        // values.
        if (root is not JsonObject r)
        {
            throw Fail("configuration must be an object");
        }
        return Read(r);
    }

    private static LocalSdkConfig Read(JsonObject r)
    {

        var account = Obj(r, "account", required: true)!;
        string userId = Str(account, "account.userId", "userId", required: true)!;
        if (string.IsNullOrWhiteSpace(userId))
        {
            throw Fail("account.userId must not be empty");
        }

        var store = Obj(r, "store", required: false);
        var (revision, products, catalogJson) = ReadStore(store);
        var payments = Obj(r, "payments", required: false);
        var cloud = Obj(r, "cloud", required: false);
        var gifts = Obj(r, "giftCodes", required: false);
        var faults = Obj(r, "faults", required: false);

        string displayName = Str(account, "account.displayName", "displayName", required: false) ?? "";
        return new LocalSdkConfig
        {
            UserId = userId,
            DisplayName = displayName,
            ConfiguredUserId = userId,
            ConfiguredDisplayName = displayName,
            ChooseAfterSignOut = Bool(account, "account.chooseAfterSignOut", "chooseAfterSignOut", false),
            ChooseAtFirstStart = Bool(account, "account.chooseAtFirstStart", "chooseAtFirstStart", false),
            ServerFolder = Str(r, "serverFolder", "serverFolder", required: false) is { Length: > 0 } folder ? folder : "tarnix_local_server",
            AppKey = Str(r, "appKey", "appKey", required: false) is { Length: > 0 } key ? key : null,
            LatencyMs = Int(r, "latencyMs", "latencyMs", 0, 0, 60000),
            ServerLanguage = Language(Str(r, "serverLanguage", "serverLanguage", required: false) ?? "en"),
            StoreRevision = revision,
            Products = products,
            CatalogJson = catalogJson,
            PaymentsEnabled = Bool(payments, "payments.enabled", "enabled", true),
            SheetMode = Mode(payments is null ? null : Str(payments, "payments.sheet", "sheet", required: false)),
            LazyUploadDelayMs = Int(cloud, "cloud.lazyUploadDelayMs", "lazyUploadDelayMs", 5000, 0, 600000),
            GiftCodesEnabled = Bool(gifts, "giftCodes.enabled", "enabled", true),
            GiftCodeMaxLength = Int(gifts, "giftCodes.maxLength", "maxLength", 32, 1, 4096),
            GiftCodes = ReadGiftCodes(gifts),
            Faults = ReadFaults(faults),
        };
    }

    /// <summary>
    /// Builds the product list and the catalog text in one loop, so both hold the same products in
    /// the same order. Only productId, priceUsd and rewards reach the catalog; other members of a
    /// product are left out.
    /// </summary>
    private static (long Revision, List<LocalProduct> Products, string CatalogJson) ReadStore(JsonObject? store)
    {
        var products = new List<LocalProduct>();
        if (store is null)
        {
            return (0, products, "{\"revision\":0,\"iap\":[]}");
        }
        long revision = Long(store, "store.revision", "revision", 0, 0, int.MaxValue);
        // A store without iap is valid and yields an empty catalog that still carries its
        // revision.
        var iap = Arr(store, "store.iap", "iap") ?? new JsonArray();
        var catalogIap = new JsonArray();
        for (int i = 0; i < iap.Count; i++)
        {
            // Gives error messages the zero-based position, for example "store.iap[1].priceUsd is
            // required" for the second product.
            string at = "store.iap[" + i + "]";
            if (iap[i] is not JsonObject p)
            {
                throw Fail(at + " must be an object");
            }
            string id = Str(p, at + ".productId", "productId", required: true)!;
            if (string.IsNullOrWhiteSpace(id) || products.Any(x => x.ProductId == id))
            {
                throw Fail(at + ".productId must be a unique, non-empty text");
            }
            // The price must be a JSON text and is kept as written; it is not checked to be a
            // number.
            string price = Str(p, at + ".priceUsd", "priceUsd", required: true)!;
            var rewards = Obj(p, "rewards", required: true, path: at + ".rewards")!;
            products.Add(new LocalProduct(id, price, rewards.ToJsonString()));
            // The rewards are cloned because a JSON node can have only one parent, and this one
            // still belongs to the configuration tree. Adding it directly would throw.
            catalogIap.Add(new JsonObject
            {
                ["productId"] = id,
                ["priceUsd"] = price,
                ["rewards"] = rewards.DeepClone(),
            });
        }
        var catalog = new JsonObject { ["revision"] = revision, ["iap"] = catalogIap };
        return (revision, products, catalog.ToJsonString());
    }

    /// <summary>
    /// Gives an empty list when the section or its codes array is absent. Entries keep the order of
    /// the configuration.
    /// </summary>
    private static List<LocalGiftCode> ReadGiftCodes(JsonObject? gifts)
    {
        var list = new List<LocalGiftCode>();
        var codes = gifts is null ? null : Arr(gifts, "giftCodes.codes", "codes");
        if (codes is null)
        {
            return list;
        }
        for (int i = 0; i < codes.Count; i++)
        {
            string at = "giftCodes.codes[" + i + "]";
            if (codes[i] is not JsonObject g)
            {
                throw Fail(at + " must be an object");
            }
            // Trimmed before the checks, so " ABC " is stored as "ABC", a later "abc" counts as a
            // duplicate, and a code of spaces only is refused as empty.
            string code = (Str(g, at + ".code", "code", required: true) ?? "").Trim();
            if (code.Length == 0 || list.Any(x => string.Equals(x.Code, code, StringComparison.OrdinalIgnoreCase)))
            {
                throw Fail(at + ".code must be a unique, non-empty text");
            }
            var rewards = Obj(g, "rewards", required: true, path: at + ".rewards")!;
            // Absent limits fall back to 0 for expiresAtUnixMs and maxUses and to 1 for
            // perAccountUses. Negative numbers are refused.
            list.Add(new LocalGiftCode(
                code,
                rewards.ToJsonString(),
                Long(g, at + ".expiresAtUnixMs", "expiresAtUnixMs", 0, 0, long.MaxValue),
                Int(g, at + ".maxUses", "maxUses", 0, 0, int.MaxValue),
                Int(g, at + ".perAccountUses", "perAccountUses", 1, 0, int.MaxValue),
                Bool(g, at + ".closed", "closed", false)));
        }
        return list;
    }

    /// <summary>
    /// Without a faults section the result is a default object, not null, so callers can read the
    /// switches without a null check.
    /// </summary>
    private static LocalSdkFaults ReadFaults(JsonObject? f)
    {
        if (f is null)
        {
            return new LocalSdkFaults();
        }
        // Error codes and modes are taken as any text, with no check against a known list. The
        // numbers have limits: 1000 for catalog5xx and 120000 for snapshotDelayMs, which is two
        // minutes.
        return new LocalSdkFaults
        {
            RefuseInit = Bool(f, "faults.refuseInit", "refuseInit", false),
            BootstrapBlocked = Str(f, "faults.bootstrapBlocked", "bootstrapBlocked", required: false) ?? "",
            Catalog5xx = Int(f, "faults.catalog5xx", "catalog5xx", 0, 0, 1000),
            DropCatalogResults = Bool(f, "faults.dropCatalogResults", "dropCatalogResults", false),
            DuplicateCatalogResults = Bool(f, "faults.duplicateCatalogResults", "duplicateCatalogResults", false),
            DropEvents = Names(f, "faults.dropEvents", "dropEvents"),
            DuplicateEvents = Names(f, "faults.duplicateEvents", "duplicateEvents"),
            SnapshotDelayMs = Int(f, "faults.snapshotDelayMs", "snapshotDelayMs", 0, 0, 120000),
            RefuseSignOut = Bool(f, "faults.refuseSignOut", "refuseSignOut", false),
            PurchaseStartFailure = Str(f, "faults.purchaseStartFailure", "purchaseStartFailure", required: false) ?? "",
            BillingResponseCode = Str(f, "faults.billingResponseCode", "billingResponseCode", required: false) ?? "",
            AuthorityMode = Str(f, "faults.authorityMode", "authorityMode", required: false) ?? "",
            RedeemNetworkError = Bool(f, "faults.redeemNetworkError", "redeemNetworkError", false),
        };
    }

    // A repeated member would make one of its values silently win; name it instead (never its value). A text
    // that is not valid UTF-16 (a lone surrogate escape) is refused here too, so the reader below only meets
    // texts it can take.
    private static void CheckMembers(JsonElement e, string path)
    {
        // Walks the whole tree, including members the configuration does not use, and extends the
        // path as it goes down. Numbers, booleans and null need no check.
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A new set for each object, so two products may both have a productId. Names compare
            // by exact case, so "userId" and "UserId" are different members.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                string name;
                try
                {
                    // Reading the name decodes its escapes, and that is what throws for invalid
                    // text. The message can then name only the enclosing path, since the name
                    // itself is unreadable.
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    throw Fail("a member name in " + (path.Length == 0 ? "the configuration" : path) + " is not valid text");
                }
                // The path grows from "store" to "store.iap", then "store.iap[0]" and
                // "store.iap[0].productId". The top level has an empty path and so gets no leading
                // dot.
                string at = path.Length == 0 ? name : path + "." + name;
                if (!seen.Add(name))
                {
                    throw Fail("the member " + at + " appears twice");
                }
                CheckMembers(p.Value, at);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                CheckMembers(item, path + "[" + i++ + "]");
            }
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                // The decoded text is discarded; the call is made only for the exception it throws
                // on invalid text.
                _ = e.GetString();
            }
            catch (InvalidOperationException)
            {
                throw Fail(path + " is not valid text");
            }
        }
    }

    /// <summary>
    /// An absent value means "ask". Names must be in lower case, so "Approve" is refused.
    /// </summary>
    private static PaymentSheetMode Mode(string? text) => (text ?? "ask") switch
    {
        "ask" => PaymentSheetMode.Ask,
        "approve" => PaymentSheetMode.Approve,
        "cancel" => PaymentSheetMode.Cancel,
        "pending" => PaymentSheetMode.Pending,
        _ => throw Fail("payments.sheet must be one of ask, approve, cancel, pending"),
    };

    /// <summary>
    /// Only these exact lower-case texts pass; "EN" is refused rather than converted.
    /// </summary>
    private static string Language(string text) =>
        text is "en" or "zh" ? text : throw Fail("serverLanguage must be en or zh");

    private static JavaException Fail(string message) => new(ErrorClass, "config: " + message);

    /// <summary>
    /// An explicit JSON null counts as absent, because the lookup returns null for it. Returns null
    /// only when the section is not required, which is why callers that require it may use the
    /// null-forgiving mark. The path serves the error text alone and defaults to the key.
    /// </summary>
    private static JsonObject? Obj(JsonObject parent, string key, bool required, string? path = null)
    {
        path ??= key;
        if (!parent.TryGetPropertyValue(key, out var v) || v is null)
        {
            return required ? throw Fail(path + " is required") : null;
        }
        return v as JsonObject ?? throw Fail(path + " must be an object");
    }

    /// <summary>
    /// Null means absent, and the caller picks the substitute; a value of another kind is an error,
    /// not an empty list.
    /// </summary>
    private static JsonArray? Arr(JsonObject parent, string path, string key)
    {
        if (!parent.TryGetPropertyValue(key, out var v) || v is null)
        {
            return null;
        }
        return v as JsonArray ?? throw Fail(path + " must be an array");
    }

    /// <summary>
    /// Nothing is converted: the number 5 fails where "5" passes. An empty text passes even when
    /// required, so callers that need content check for it themselves.
    /// </summary>
    private static string? Str(JsonObject parent, string path, string key, bool required)
    {
        if (!parent.TryGetPropertyValue(key, out var v) || v is null)
        {
            return required ? throw Fail(path + " is required") : null;
        }
        return v is JsonValue jv && jv.TryGetValue(out string? s) ? s : throw Fail(path + " must be a text");
    }

    /// <summary>
    /// A null parent stands for an absent section and gives the fallback. The text "true" in quotes
    /// is refused.
    /// </summary>
    private static bool Bool(JsonObject? parent, string path, string key, bool fallback)
    {
        if (parent is null || !parent.TryGetPropertyValue(key, out var v) || v is null)
        {
            return fallback;
        }
        return v is JsonValue jv && jv.TryGetValue(out bool b) ? b : throw Fail(path + " must be true or false");
    }

    /// <summary>
    /// The cast loses nothing, because the fallback and both limits are ints and Long returns
    /// either the fallback or a value within the limits.
    /// </summary>
    private static int Int(JsonObject? parent, string path, string key, int fallback, int min, int max) =>
        (int)Long(parent, path, key, fallback, min, max);

    private static long Long(JsonObject? parent, string path, string key, long fallback, long min, long max)
    {
        if (parent is null || !parent.TryGetPropertyValue(key, out var v) || v is null)
        {
            return fallback;
        }
        // Both limits are inclusive, and a value outside them is refused, not clamped: a latencyMs
        // of 70000 fails with "must be a whole number from 0 to 60000". The fraction 1.5 and the
        // text "5" fail the same way.
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out long n) && n >= min && n <= max)
        {
            return n;
        }
        throw Fail(path + " must be a whole number from " + min + " to " + max);
    }

    /// <summary>
    /// Being a set, it ignores repeats: an event listed twice in duplicateEvents is still delivered
    /// twice, not four times. Names must match the event's exact case, and unknown names are
    /// accepted.
    /// </summary>
    private static HashSet<string> Names(JsonObject parent, string path, string key)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        var arr = Arr(parent, path, key);
        if (arr is null)
        {
            return set;
        }
        foreach (var item in arr)
        {
            // A null entry in the list is refused too, unlike a null in place of the whole list,
            // which counts as absent.
            set.Add(item is JsonValue jv && jv.TryGetValue(out string? s) ? s : throw Fail(path + " must list event names"));
        }
        return set;
    }
}
