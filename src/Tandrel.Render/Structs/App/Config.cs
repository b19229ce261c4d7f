namespace Render.Structs.App;

/// <summary>The controller's configuration: design resolution and the content server's base address.</summary>
public struct Config
{
    public int width;
    public int height;
    public string? resourceBaseUrl;

    public Config(int width, int height, string? resourceBaseUrl)
    {
        this.width = width;
        this.height = height;
        this.resourceBaseUrl = resourceBaseUrl;
    }
}
