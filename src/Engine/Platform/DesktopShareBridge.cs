namespace Glimvector.Engine.Platform;

/// <summary>
/// The share bridge of the desktop: a send intent puts its text on the clipboard and leaves a short notice
/// for the player, through <paramref name="notify"/> (the application's notice). Every intent is recorded as it was when started.
/// </summary>
public sealed class DesktopShareBridge(IClipboard clipboard, DebugLog? log = null, Action<string>? notify = null) : IShareBridge
{
    public const string CopiedNotice = "Invitation copied";

    private readonly List<AndroidIntent> _intents = [];

    public IReadOnlyList<AndroidIntent> Intents => _intents;

    /// <summary>The last notice for the player, or null before any was left.</summary>
    public string? LastNotice { get; private set; }

    public void StartActivity(AndroidIntent intent)
    {
        _intents.Add(intent.Copy());
        string? text = intent.GetStringExtra(AndroidIntent.EXTRA_TEXT);
        if (intent.Action == AndroidIntent.ACTION_SEND && text is not null)
        {
            clipboard.SetText(text);
            LastNotice = CopiedNotice;
            notify?.Invoke(CopiedNotice);
            return;
        }

        log?.Log($"share: nothing to do on the desktop for {intent.Action ?? "an intent without action"}: "
            + "only a send with a text is handled (copied to the clipboard)");
    }
}
