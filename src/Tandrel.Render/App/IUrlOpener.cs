namespace Render.App;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address; the caller has checked it.</summary>
    void Open(string url);
}
