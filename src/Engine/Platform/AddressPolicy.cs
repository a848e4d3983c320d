using System.Globalization;
using System.Text;

namespace Glimvector.Engine.Platform;

/// <summary>The outcome of checking an address: the address to open, or why it is refused.</summary>
public readonly record struct AddressDecision(bool Allowed, string Address, string Reason)
{
    public static AddressDecision Allow(string address) => new(true, address, string.Empty);

    public static AddressDecision Refuse(string reason) => new(false, string.Empty, reason);
}

/// <summary>
/// Which addresses may be opened: absolute http and https addresses, and the store's two
/// <c>market://</c> forms (details of a package, a search), which become the store's web pages because the
/// desktop has no store app. Everything else is refused, whatever its source.
/// </summary>
public sealed class AddressPolicy
{
    public const string DefaultStoreWebBase = "https://play.google.com/store/apps/";

    private const string MarketPrefix = "market://";

    private string _storeWebBase = DefaultStoreWebBase;

    /// <summary>The store's web address that <c>details?id=</c> and <c>search?q=</c> are appended to.</summary>
    /// <exception cref="ArgumentException">Not an absolute http or https address.</exception>
    public string StoreWebBase
    {
        get => _storeWebBase;
        set
        {
            AddressDecision web = CheckWeb(value);
            if (!web.Allowed)
            {
                throw new ArgumentException($"store web base refused: {web.Reason}", nameof(value));
            }

            _storeWebBase = web.Address.EndsWith('/') ? web.Address : web.Address + "/";
        }
    }

    public AddressDecision Check(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return AddressDecision.Refuse("empty address");
        }

        if (address.Any(char.IsControl))
        {
            return AddressDecision.Refuse("control character in the address");
        }

        return address.StartsWith(MarketPrefix, StringComparison.OrdinalIgnoreCase)
            ? CheckMarket(address[MarketPrefix.Length..])
            : CheckWeb(address);
    }

    /// <summary>The address as it may go into a log line: control characters escaped, length bounded.</summary>
    public static string Printable(string? address)
    {
        if (address is null)
        {
            return "(null)";
        }

        var text = new StringBuilder();
        foreach (char c in address.Length > 200 ? address[..200] : address)
        {
            if (char.IsControl(c))
            {
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                text.Append(c);
            }
        }

        return address.Length > 200 ? text.Append("...").ToString() : text.ToString();
    }

    /// <summary>The web half of the rules alone: absolute http or https, no blanks or control characters.</summary>
    internal static AddressDecision CheckWeb(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return AddressDecision.Refuse("empty address");
        }

        if (address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            return AddressDecision.Refuse("blank or control character in the address");
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            return AddressDecision.Refuse("not a well-formed absolute address");
        }

        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            return AddressDecision.Refuse($"scheme \"{uri.Scheme}\" is not opened");
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            return AddressDecision.Refuse("no host in the address");
        }

        return AddressDecision.Allow(uri.AbsoluteUri);
    }

    private AddressDecision CheckMarket(string rest)
    {
        int question = rest.IndexOf('?', StringComparison.Ordinal);
        string action = question < 0 ? rest : rest[..question];
        Dictionary<string, string> query = ParseQuery(question < 0 ? string.Empty : rest[(question + 1)..]);
        switch (action)
        {
            case "details":
                if (!query.TryGetValue("id", out string? id) || !IsPackageId(id))
                {
                    return AddressDecision.Refuse("market details address without a valid package id");
                }

                return AddressDecision.Allow(_storeWebBase + "details?id=" + Uri.EscapeDataString(id));
            case "search":
                if (!query.TryGetValue("q", out string? q) || string.IsNullOrWhiteSpace(q))
                {
                    return AddressDecision.Refuse("market search address without a query");
                }

                return AddressDecision.Allow(_storeWebBase + "search?q=" + Uri.EscapeDataString(q));
            default:
                return AddressDecision.Refuse($"market address \"{action}\" is not opened");
        }
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? pair : pair[..equals];
            string value = equals < 0 ? string.Empty : pair[(equals + 1)..];
            values.TryAdd(Decode(name), Decode(value));
        }

        return values;
    }

    // Query values may come encoded ("+" or %20 for a blank) or as plain text ("pub: Torvexa").
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static bool IsPackageId(string id) =>
        id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');
}
