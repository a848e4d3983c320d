namespace Glimvector.Engine.Platform;

/// <summary>
/// Web requests for tests: canned answers per address, and every address asked, in order. An address with
/// no canned answer fails as a network error. With <see cref="HoldAnswers"/> the answers wait until
/// <see cref="ReleaseHeld"/>, so a test can act while a request is still out. With <see cref="PassThrough"/>
/// every request goes on to a real client instead (a server of the test's own), still recorded.
/// </summary>
public sealed class RecordingWebRequests : IWebRequests
{
    private readonly Dictionary<string, WebTextResult> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WebImageResult> _images = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];
    private readonly List<Action> _held = [];

    public IReadOnlyList<string> Requested => _requested;

    public bool HoldAnswers { get; set; }

    public int HeldCount => _held.Count;

    /// <summary>The client every request is handed to, when set; the canned answers are then not used.</summary>
    public IWebRequests? PassThrough { get; set; }

    public void SetText(string url, WebTextResult answer) => _texts[url] = answer;

    public void SetText(string url, string text) => _texts[url] = WebTextResult.Ok(text);

    public void SetImage(string url, WebImageResult answer) => _images[url] = answer;

    public Task<WebTextResult> GetTextAsync(string url, CancellationToken ct) =>
        PassThrough is { } web
            ? Forward(url, web.GetTextAsync(url, ct))
            : Answer(url, () => _texts.TryGetValue(url, out WebTextResult? answer)
                ? answer
                : WebTextResult.Failed("no canned answer for " + url));

    public Task<WebImageResult> GetImageAsync(string url, CancellationToken ct) =>
        PassThrough is { } web
            ? Forward(url, web.GetImageAsync(url, ct))
            : Answer(url, () => _images.TryGetValue(url, out WebImageResult? answer)
                ? answer
                : WebImageResult.Failed("no canned answer for " + url));

    /// <summary>Answers the held requests in the order they were made, with the answers canned by now.</summary>
    public void ReleaseHeld()
    {
        Action[] release = [.. _held];
        _held.Clear();
        foreach (Action answer in release)
        {
            answer();
        }
    }

    private Task<T> Forward<T>(string url, Task<T> answer)
    {
        _requested.Add(url);
        return answer;
    }

    private Task<T> Answer<T>(string url, Func<T> answer)
    {
        _requested.Add(url);
        if (!HoldAnswers)
        {
            return Task.FromResult(answer());
        }

        var pending = new TaskCompletionSource<T>();
        _held.Add(() => pending.SetResult(answer()));
        return pending.Task;
    }
}
