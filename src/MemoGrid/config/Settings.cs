using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using MemoGrid.Platform;

namespace MemoGrid.Config;

/// What an operator may set without rebuilding: advert units, link addresses and the
/// server message document. Built-in defaults, then a JSON file, then the command line.
public sealed class Settings
{
    /// A settings file is a few hundred bytes; past this it is not one.
    public const int MaxFileBytes = 1024 * 1024;

    /// The settings of this thread's host, behind the static link names of GameConsts.URL; a
    /// behaviour reads its own host's with <see cref="Of"/>(Host).
    public static Settings Current => Of(Host.Current);

    /// A host's settings: the defaults, unless the program gave it others with
    /// <see cref="Host.Provide{T}"/> before anything read them.
    public static Settings Of(Host host) => host.Singleton(static () => new Settings());

    public AdSettings Ads { get; init; } = new();
    public LinkSettings Links { get; init; } = new();
    public ServerMessageSettings ServerMessage { get; init; } = new();
    public KeySettings Keys { get; init; } = new();
    public OptionSettings Options { get; init; } = new();

    public sealed class AdSettings
    {
        public bool Enabled { get; set; } = true;
        public string BannerUnitId { get; set; } = "house-banner";
        public string InterstitialUnitId { get; set; } = "house-interstitial";
        public int LoadDelayMs { get; set; } = 400;
        public double FailureRate { get; set; }
    }

    public sealed class LinkSettings
    {
        public string StoreApp { get; set; } = "https://apps.example.org/store/apps/details?id=org.memogrid.game";
        public string StorePublisher { get; set; } = "https://apps.example.org/store/apps/developer?id=Team+Nerith";
        public string PrivacyPolicy { get; set; } = "https://www.example.org/app/privacy-policy";
    }

    public sealed class ServerMessageSettings
    {
        /// http(s) address or local file path of the server message document; empty: none.
        public string DocumentUrl { get; set; } = "";
    }

    /// The options screen's starting values; what a player sets there wins over these.
    public sealed class OptionSettings
    {
        /// Sound effects' volume in percent, 0 to 100 in steps of 10.
        public int Volume { get; set; } = 100;
        public Motion Motion { get; set; } = Motion.Full;
        public GridShow Grid { get; set; } = GridShow.FromFirstKey;
        public Theme Theme { get; set; } = Theme.Light;
    }

    /// Reads a settings file over the defaults. A file that is missing gives the defaults
    /// only when <paramref name="required"/> is false. Any fault throws
    /// <see cref="SettingsException"/> naming the file and the key; nothing half-read is kept.
    public static Settings Load(string path, bool required)
    {
        var s = new Settings();
        byte[] bytes;
        try { bytes = LocalFile.ReadAll(path, MaxFileBytes); }
        catch (FileNotFoundException)
        {
            if (required) throw new SettingsException($"{path}: file not found");
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot read: {e.Message}");
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SettingsException($"{path}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SettingsException($"{path}: the top level must be an object");
            CheckText(path, root, "");
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "Ads": ReadAds(path, section.Value, s.Ads); break;
                    case "Links": ReadLinks(path, section.Value, s.Links); break;
                    case "ServerMessage": ReadServerMessage(path, section.Value, s.ServerMessage); break;
                    case "Keys": KeySettings.Read(path, section.Value, s.Keys); break;
                    case "Options": ReadOptions(path, section.Value, s.Options); break;
                    default:
                        // A key of the "Keys" section written at the top level is a likely slip.
                        throw new SettingsException(KeySettings.IsSectionKey(section.Name)
                            ? $"{path}: unknown key '{section.Name}' (did you mean Keys.{section.Name}?)"
                            : $"{path}: unknown key '{section.Name}'");
                }
            }
        }
        return s;
    }

    private static void ReadAds(string path, JsonElement e, AdSettings a)
    {
        foreach (var p in Members(path, "Ads", e))
        {
            string key = "Ads." + p.Name;
            switch (p.Name)
            {
                case "Enabled": a.Enabled = Bool(path, key, p.Value); break;
                case "BannerUnitId": a.BannerUnitId = Str(path, key, p.Value); break;
                case "InterstitialUnitId": a.InterstitialUnitId = Str(path, key, p.Value); break;
                case "LoadDelayMs":
                    a.LoadDelayMs = Int(path, key, p.Value);
                    if (a.LoadDelayMs < 0 || a.LoadDelayMs > 60000) throw Bad(path, key, "must be 0 to 60000");
                    break;
                case "FailureRate":
                    if (p.Value.ValueKind != JsonValueKind.Number) throw Bad(path, key, "must be a number");
                    a.FailureRate = p.Value.GetDouble();
                    if (!(a.FailureRate >= 0 && a.FailureRate <= 1)) throw Bad(path, key, "must be 0 to 1");
                    break;
                default: throw new SettingsException($"{path}: unknown key '{key}'");
            }
        }
    }

    private static void ReadLinks(string path, JsonElement e, LinkSettings l)
    {
        foreach (var p in Members(path, "Links", e))
        {
            string key = "Links." + p.Name;
            string v = Str(path, key, p.Value);
            if (!LinkPolicy.TryParse(v, out var uri)) throw Bad(path, key, "must be an http or https address");
            switch (p.Name)
            {
                case "StoreApp":
                    RequirePage(path, key, uri, StoreAppPath, withId: true);
                    l.StoreApp = v;
                    break;
                case "StorePublisher":
                    RequirePage(path, key, uri, StorePublisherPath, withId: true);
                    l.StorePublisher = v;
                    break;
                case "PrivacyPolicy":
                    RequirePage(path, key, uri, PrivacyPolicyPath, withId: false);
                    l.PrivacyPolicy = v;
                    break;
                default: throw new SettingsException($"{path}: unknown key '{key}'");
            }
        }
    }

    // The host and the identifiers are the operator's; the pages the buttons lead to are not.
    private const string StoreAppPath = "/store/apps/details";
    private const string StorePublisherPath = "/store/apps/developer";
    private const string PrivacyPolicyPath = "/app/privacy-policy";

    private static void RequirePage(string path, string key, Uri uri, string page, bool withId)
    {
        if (uri.AbsolutePath != page) throw Bad(path, key, $"must lead to the page {page}");
        if (withId && !HasId(uri.Query)) throw Bad(path, key, "must name the app or publisher with a non-empty 'id' in its query");
    }

    private static bool HasId(string query)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
            if (part.StartsWith("id=", StringComparison.Ordinal) && part.Length > 3) return true;
        return false;
    }

    private static void ReadServerMessage(string path, JsonElement e, ServerMessageSettings m)
    {
        foreach (var p in Members(path, "ServerMessage", e))
        {
            string key = "ServerMessage." + p.Name;
            switch (p.Name)
            {
                case "DocumentUrl":
                    string v = Str(path, key, p.Value);
                    if (!string.IsNullOrWhiteSpace(v) && !TryDocumentAddress(v, out _))
                        throw Bad(path, key, "must be empty, an http or https address, or a file path");
                    m.DocumentUrl = v;
                    break;
                default: throw new SettingsException($"{path}: unknown key '{key}'");
            }
        }
    }

    private static void ReadOptions(string path, JsonElement e, OptionSettings o)
    {
        foreach (var p in Members(path, "Options", e))
        {
            string key = "Options." + p.Name;
            switch (p.Name)
            {
                case "Volume":
                    o.Volume = Int(path, key, p.Value);
                    if (!PlayerOptionRules.IsVolume(o.Volume)) throw Bad(path, key, "must be 0 to 100 in steps of 10");
                    break;
                case "Motion": o.Motion = (Motion)Choice(path, key, p.Value, "Full", "Reduced"); break;
                case "Grid": o.Grid = (GridShow)Choice(path, key, p.Value, "FromFirstKey", "Always", "Never"); break;
                case "Theme": o.Theme = (Theme)Choice(path, key, p.Value, "Light", "Dark", "HighContrast"); break;
                default: throw new SettingsException($"{path}: unknown key '{key}'");
            }
        }
    }

    /// The index of the one of <paramref name="names"/> that the value is.
    private static int Choice(string path, string key, JsonElement v, params string[] names)
    {
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        int i = text is null ? -1 : Array.IndexOf(names, text);
        return i >= 0 ? i : throw Bad(path, key, "must be one of " + string.Join(", ", names));
    }

    /// Where the server message document is read from: http and https addresses as they
    /// are, a file: address or anything without a scheme as a local file path.
    internal static bool TryDocumentAddress(string address, out Uri uri)
    {
        if (LinkPolicy.TryParse(address, out uri)) return true;
        if (HasScheme(address))
        {
            // A file: address names a local file too; every other scheme is refused.
            if (Uri.TryCreate(address, UriKind.Absolute, out var u) && u.IsFile && !u.IsUnc)
            {
                uri = u;
                return true;
            }
            return false;
        }
        try
        {
            uri = new Uri(Path.GetFullPath(address));
            return !uri.IsUnc;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException)
        {
            return false;
        }
    }

    /// Whether the text starts with a URI scheme ("name:"), which makes it no relative reference.
    internal static bool HasScheme(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        if (!char.IsAsciiLetter(text[0])) return false;
        for (int i = 1; i < colon; i++)
        {
            char c = text[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '+' && c != '-' && c != '.') return false;
        }
        return true;
    }

    /// Every key and string in the file is text the game can hold: the parser takes invalid
    /// UTF-8 and lone surrogates in escapes, and only refuses them when they are read.
    private static void CheckText(string path, JsonElement e, string key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        string shown = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(p));
                        throw Bad(path, Child(key, shown), "has a name that is not valid text (invalid UTF-8 or a lone surrogate)");
                    }
                    CheckText(path, p.Value, Child(key, name));
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckText(path, item, string.Create(Invariant.Numbers, $"{key}[{i++}]"));
                break;
            case JsonValueKind.String:
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { throw Bad(path, key, "is not valid text (invalid UTF-8 or a lone surrogate)"); }
                break;
        }
    }

    private static string Child(string key, string name) => key.Length == 0 ? name : key + "." + name;

    private static JsonElement.ObjectEnumerator Members(string path, string key, JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Bad(path, key, "must be an object");

    private static string Str(string path, string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(path, key, "must be a string");

    private static bool Bool(string path, string key, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(path, key, "must be true or false"),
    };

    private static int Int(string path, string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad(path, key, "must be a whole number");

    private static SettingsException Bad(string path, string key, string why) =>
        new(string.Create(Invariant.Numbers, $"{path}: key '{key}' {why}"));
}
