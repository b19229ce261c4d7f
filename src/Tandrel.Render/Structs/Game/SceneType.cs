namespace Render.Structs.Game;

/// <summary>The scene types: how a scene advances, or what kind of container it is.</summary>
public static class SceneType
{
    public const string Default = "default";
    public const string To = "to";
    public const string If = "if";
    public const string UserIf = "user_if";
    public const string Options = "options";
    public const string Stay = "stay";
    public const string Folder = "folder";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Default, To, If, UserIf, Options, Stay, Folder,
    };

    /// <summary>Containers whose children are branches: after one branch the story goes on after the container.</summary>
    public static bool IsBranchContainer(string? type) => type is Options or If;
}
