using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

/// <summary>A headless runtime with one scene built by the test, and helpers to put UI elements in it.</summary>
internal sealed class UiStage
{
    public UiStage(Action<Scene> build)
    {
        Host.Register("T", build);
        Host.Load("T");
    }

    public HeadlessHost Host { get; } = new();

    public Runtime Runtime => Host.Runtime;

    public UiSystem Ui => Host.Runtime.Ui;

    /// <summary>Presses and releases the pointer at a window point over two frames.</summary>
    public void Tap(Vector2 at)
    {
        Runtime.Input.ReportPointer(at, true);
        Host.Frame();
        Runtime.Input.ReportPointer(at, false);
        Host.Frame();
    }

    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element at a point anchor of its parent, centred on it.</summary>
    public static UiRect Element(Scene scene, string name, Component parent, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var go = scene.Create(name, parent.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.Place(anchor, offset, size);
        return rect;
    }

    public static Image Panel(Scene scene, string name, Component parent, Vector2 size, Vector2 offset = default)
    {
        var rect = Element(scene, name, parent, UiAnchor.Center, offset, size);
        return rect.GameObject.AddComponent<Image>();
    }

    /// <summary>A button with its image, centred on its parent; each click adds its name to <paramref name="clicks"/>.</summary>
    public static Button Button(Scene scene, string name, Component parent, Vector2 size, List<string> clicks, Vector2 offset = default)
    {
        var image = Panel(scene, name, parent, size, offset);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
