/*
 * Checks FolderAssetArchive on a real temporary folder, made afresh for each test and deleted
 * afterwards. The archive's root is a subfolder, with one extra file beside it that must stay out
 * of reach. The tests read and list by relative name, with and without a mount prefix.
 */
using Tandrel.Engine.Assets;

namespace Tandrel.Engine.Tests.Assets;

public sealed class FolderAssetArchiveTests : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("tandrel-folder-").FullName;
    private readonly string _root;

    public FolderAssetArchiveTests()
    {
        _root = Path.Combine(_parent, "game");
        Directory.CreateDirectory(Path.Combine(_root, "img"));
        File.WriteAllText(Path.Combine(_root, "game.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "img", "bg.png"), "png");
        // This file really exists next to the root, so "../secret.txt" can only be missing because
        // the name is refused.
        File.WriteAllText(Path.Combine(_parent, "secret.txt"), "secret");
    }

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    [Fact]
    public void A_folder_serves_its_files_by_relative_name()
    {
        using var archive = new FolderAssetArchive(_root);

        Assert.Equal("png", archive.ReadText("img/bg.png"));
        Assert.Equal(new[] { "game.json", "img/bg.png" }, archive.List());
    }

    [Fact]
    public void A_mount_prefix_places_the_folder_inside_the_archive()
    {
        using var archive = new FolderAssetArchive(_root, "Assets/AssetBundleResources/");

        Assert.True(archive.Exists("Assets/AssetBundleResources/game.json"));
        // With a prefix set, the bare name no longer works; the prefix is a required part of it.
        Assert.False(archive.Exists("game.json"));
        Assert.Contains("Assets/AssetBundleResources/img/bg.png", archive.List());
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("img/../../secret.txt")]
    [InlineData("Assets/AssetBundleResources/../../../secret.txt")]
    [InlineData("/etc/hostname")]
    public void Names_that_leave_the_folder_are_not_found(string name)
    {
        using var archive = new FolderAssetArchive(_root);
        // A mounted archive turns names into paths in a second way, so the same names are tried
        // there too.
        using var mounted = new FolderAssetArchive(_root, "Assets/AssetBundleResources/");

        Assert.False(archive.Exists(name));
        Assert.False(mounted.Exists(name));
        Assert.Throws<FileNotFoundException>(() => archive.ReadBytes(name));
    }
}
