/*
 * Gives the platform code plain-text clipboard access, such as copying a shared text.
 */
namespace Glimvector.Engine.Platform;

public interface IClipboard
{
    void SetText(string text);

    string GetText();
}
