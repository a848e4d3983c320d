using System.Collections;
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Promo;

/// <summary>
/// A promotion slot: a picture button for another game. It is invisible and cannot be pressed until its
/// picture has arrived; then a press opens the game's store link. It draws its game when it starts, from the
/// feed the loader holds by then; with none it stays invisible.
/// </summary>
public sealed class CrossPromotionAd : Behaviour
{
    public AdType adType;
    public RawImage? Icon;
    public Button? button;
    public Game? currentGame;

    private Vector2 _room;
    private bool _drawn;
    private WebFetch? _picture;

    /// <summary>The slot's picture is on its way.</summary>
    public bool IsLoading => _picture is not null;

    /// <summary>The picture has arrived and the slot can be pressed.</summary>
    public bool IsShown => Icon is { Texture: not null, RaycastTarget: true };

    /// <summary>Opens the drawn game's link, as far as the address rules allow (a refused one is logged).</summary>
    public void GameLink()
    {
        if (currentGame is { } game)
        {
            Runtime.App.OpenAddress(game.GameLink ?? "");
        }
    }

    /// <summary>The drawn game's picture address for this slot's shape; a shape out of range takes the native one.</summary>
    public string CurrentGameAdType()
    {
        string? address = adType switch
        {
            AdType.Banner => currentGame?.Banner,
            AdType.Intersitital => currentGame?.Interstitial,
            _ => currentGame?.Native,
        };
        return address ?? "";
    }

    protected override void Awake()
    {
        // A picture arrives as a texture: a sprite image in the slot's place gives way to a raw image.
        if (GetComponent<Image>() is { Sprite: not null } sprite)
        {
            sprite.Enabled = false;
        }
        Icon = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();
        button = GetComponent<Button>();
        // What the scene gave the slot is the most room a picture takes.
        _room = UiRect.Of(GameObject).SizeDelta;
        Icon.RaycastTarget = false;
        Icon.Color = Icon.Color with { A = 0f };
    }

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.Interactable = true;
        }
        // Hidden while the picture was on its way: it is asked for again.
        if (_drawn && currentGame is not null && !IsShown && _picture is null)
        {
            StartRoutine(LoadTexture());
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.Interactable = false;
        }
        Release();
    }

    protected override void OnDestroy() => Release();

    protected override void Start()
    {
        _drawn = true;
        if (CrossPromo.ins is not { isloaded: true } loader)
        {
            return;
        }
        currentGame = loader.LoadGame();
        if (currentGame is not null)
        {
            StartRoutine(LoadTexture());
        }
    }

    private IEnumerator LoadTexture()
    {
        // Kept at most twice the slot's room, sharp on a large window; a 4096-pixel one would hold 64 MB for nothing.
        var request = WebFetch.GetTexture(Runtime, CurrentGameAdType(), (int)(_room.X * 2), (int)(_room.Y * 2));
        _picture = request;
        yield return request.Send();
        if (_picture != request)
        {
            // Released while out: the slot went away or was hidden.
            yield break;
        }
        _picture = null;
        if (request.IsNetworkError || request.IsHttpError || request.Texture is null)
        {
            Debug.Log($"Promotion picture {AddressPolicy.Printable(request.Url)} not shown: {request.Error}");
        }
        else
        {
            Show(request.Texture);
        }
        request.Dispose();
    }

    /// <summary>At its own size, or scaled down to fit the slot's room (a large picture would cover the screen).</summary>
    private void Show(Texture2D picture)
    {
        float scale = MathF.Min(1f, MathF.Min(_room.X / picture.Width, _room.Y / picture.Height));
        if (scale < 1f)
        {
            picture.Filter = TextureFilter.Trilinear;
        }
        UiRect.Of(GameObject).SizeDelta = new Vector2(MathF.Max(1f, MathF.Round(picture.Width * scale)), MathF.Max(1f, MathF.Round(picture.Height * scale)));
        Icon!.Texture = picture;
        Icon.RaycastTarget = true;
        Icon.Color = Icon.Color with { A = 1f };
    }

    private void Release()
    {
        _picture?.Dispose();
        _picture = null;
    }
}
