namespace Glimvector.Engine.Platform;

/// <summary>The bridge to the system's activities; returns at once and reports nothing back.</summary>
public interface IShareBridge
{
    void StartActivity(AndroidIntent intent);
}
