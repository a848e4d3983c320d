namespace Glimvector.Engine.Platform;

/// <summary>
/// A small model of an Android intent: action, MIME type and string extras, under Android's own names so the
/// share control reads as it would on the phone.
/// </summary>
public sealed class AndroidIntent
{
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";

    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }

    public string? Type { get; private set; }

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AndroidIntent SetAction(string action)
    {
        Action = action;
        return this;
    }

    public AndroidIntent SetType(string type)
    {
        Type = type;
        return this;
    }

    /// <summary>Adds an extra, replacing one of the same name.</summary>
    public AndroidIntent PutExtra(string name, string value)
    {
        _extras[name] = value;
        return this;
    }

    public string? GetStringExtra(string name) => _extras.TryGetValue(name, out string? value) ? value : null;

    public AndroidIntent Copy()
    {
        var copy = new AndroidIntent { Action = Action, Type = Type };
        foreach (KeyValuePair<string, string> extra in _extras)
        {
            copy._extras.Add(extra.Key, extra.Value);
        }

        return copy;
    }
}
