namespace Render.Database.SystemTables;

/// <summary>The four volumes a settings row starts with.</summary>
public sealed record EnvVolumes(float music, float sound, float voice, float video)
{
    public static readonly EnvVolumes Default = new(0.6f, 0.6f, 0.6f, 0.6f);
}
