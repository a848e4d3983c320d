using System.Collections;
using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Game.Common;

namespace Glimvector.Game.Promo;

/// <summary>
/// The promotion feed's loader: one for the whole run, made by the first scene that carries it. At each scene
/// load, until a feed with games is held, it fetches the feed (when the device is online); the slots draw
/// their games from what it holds. Without a feed address it never touches the network.
/// </summary>
public sealed class CrossPromo : Behaviour
{
    public const string NoAddressLine =
        "Promotion feed: no address set (promoFeed in settings.json, or --promo-feed URL), so no other games are shown";

    /// <summary>The live loader; set by the first one created.</summary>
    public static CrossPromo? ins;

    /// <summary>The feed's address; scene data, with no default.</summary>
    public string url = "";

    public List<Game> loadedGames = [];

    /// <summary>Set by the first feed that parses; never cleared.</summary>
    public bool isloaded;

    private static readonly AddressPolicy Addresses = new();

    private WebFetch? _fetch;

    static CrossPromo() => GameStatics.Add(static () => ins = null);

    /// <summary>The draws of <see cref="LoadGame"/>; a test may seed it.</summary>
    public Random Draws { get; set; } = new();

    /// <summary>A feed request is out.</summary>
    public bool IsFetching => _fetch is not null;

    /// <summary>Creates the loader among the objects that survive loads; when one already lives, the new one removes itself at once.</summary>
    public static void Create(SceneManager scenes, string? feed)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        // Woken once the address is set, so the one that stays knows whether it has one.
        var loader = scenes.Persistent.Create(nameof(CrossPromo), active: false).AddComponent<CrossPromo>();
        loader.url = feed ?? "";
        loader.GameObject.SetActive(true);
    }

    /// <summary>
    /// A game for a slot, drawn uniformly from the feed's games that are not this one; null when there is none
    /// (no feed, an empty one, or one that only promotes this game).
    /// </summary>
    public Game? LoadGame()
    {
        var others = loadedGames.FindAll(static game => !IsThisGame(game.GameLink));
        return others.Count == 0 ? null : others[Draws.Next(others.Count)];
    }

    /// <summary>Takes a feed's text: its games replace the held ones; a text that is no feed changes nothing.</summary>
    internal void ProcessJson(string json)
    {
        var games = JsonHelper.FromJson<Game>(json, out string problem);
        if (games is null)
        {
            Debug.Log("Promotion feed not read, it is not a feed: " + AddressPolicy.Printable(problem));
            return;
        }
        loadedGames = [.. games];
        isloaded = true;
    }

    protected override void Awake()
    {
        if (ins is { IsDestroyed: false })
        {
            DestroyImmediate(GameObject);
            return;
        }
        ins = this;
        DontDestroyOnLoad(GameObject);
        if (url.Length == 0)
        {
            Debug.Log(NoAddressLine);
        }
    }

    protected override void OnEnable() => Runtime.Scenes.SceneLoaded += SceneLoaded;

    protected override void OnDisable() => Runtime.Scenes.SceneLoaded -= SceneLoaded;

    protected override void OnDestroy() => _fetch?.Dispose();

    private static bool IsThisGame(string? link)
    {
        if (link == Constids.StorePage)
        {
            return true;
        }
        // The same page written another way (the store's market form, the host in capitals) is this game too.
        var resolved = Addresses.Check(link);
        return resolved.Allowed && resolved.Address == Constids.StorePage;
    }

    private void SceneLoaded(Scene scene)
    {
        if (url.Length == 0)
        {
            return;
        }
        if (!Runtime.Services.Network.IsReachable)
        {
            Debug.Log("No Internet Connection");
            return;
        }
        // One fetch at a time: another load while it is out would only ask the same again.
        if (loadedGames.Count > 0 || _fetch is not null)
        {
            return;
        }
        StartRoutine(getData());
    }

    private IEnumerator getData()
    {
        var request = WebFetch.Get(Runtime, url);
        _fetch = request;
        yield return request.Send();
        _fetch = null;
        if (!request.IsNetworkError && request.Text is { } text)
        {
            ProcessJson(text);
        }
        else
        {
            Debug.Log(": Error: " + request.Error);
        }
        request.Dispose();
    }
}
