using Glimvector.Engine;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Frontend;

/// <summary>
/// "How to play": the tutorial's pages again (and the gamepad's), one at a time, whenever the player asks, from
/// the pause panel or the settings. The pages are the children of <see cref="Panel"/>; NEXT goes on, BACK goes
/// back, CLOSE and the back key leave. It holds nothing of the first-play tutorial, so seeing it changes no save.
/// </summary>
public sealed class HowToPlay : Behaviour
{
    private long _openedFrame = -1;

    public GameObject Panel = null!;

    public int Page { get; private set; }

    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>The frame it last closed in, so the back key that closed it reaches nothing under it.</summary>
    public long ClosedFrame { get; private set; } = -1;

    public void Open()
    {
        Panel.SetActive(true);
        _openedFrame = Time.FrameCount;
        Show(0);
    }

    public void Next()
    {
        if (Page + 1 >= Panel.Transform.ChildCount)
        {
            Close();
            return;
        }
        Show(Page + 1);
    }

    public void Previous() => Show(Page - 1);

    public void Close()
    {
        Panel.SetActive(false);
        ClosedFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (IsOpen && Time.FrameCount != _openedFrame && Input.GetKeyDown(Key.Back))
        {
            Close();
        }
    }

    private void Show(int page)
    {
        var pages = Panel.Transform;
        Page = Math.Clamp(page, 0, pages.ChildCount - 1);
        for (int i = 0; i < pages.ChildCount; i++)
        {
            pages.GetChild(i).GameObject.SetActive(i == Page);
        }
    }
}
