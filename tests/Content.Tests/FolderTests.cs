/*
 * Checks DiskContentFiles against a real temporary folder with symbolic links in it. The test lays
 * out a content folder beside an outside one, links between them, and then asks the same question
 * through List, Exists, Read and finally a ContentLibrary check. Each test gets its own root,
 * which Dispose removes.
 */
using Engine.Content;

namespace Content.Tests;

/// <summary>The content folder on disk: links may point around inside it, never out of it.</summary>
public sealed class FolderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("content-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The parent folders are made first, since WriteAllText does not create them.
    /// </summary>
    string Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Links_inside_the_folder_are_followed_and_links_out_of_it_are_not()
    {
        Write("content/build.yaml", "scenes:\n  - scenes/s.yaml\n");
        Write("content/templates/shared/coin.yaml", "name: Coin\n");
        Write("outside/secret.yaml", "name: Secret\n");
        Write("outside/more/spare.yaml", "name: Spare\n");
        var content = Path.Combine(root, "content");
        File.CreateSymbolicLink(Path.Combine(content, "templates/alias.yaml"), Path.Combine(content, "templates/shared/coin.yaml"));
        File.CreateSymbolicLink(Path.Combine(content, "templates/leak.yaml"), Path.Combine(root, "outside/secret.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(content, "templates/out"), Path.Combine(root, "outside/more"));
        // This link leads back to its own ancestor, so a listing that follows it blindly would
        // never end or would repeat files.
        Directory.CreateSymbolicLink(Path.Combine(content, "templates/shared/loop"), Path.Combine(content, "templates"));

        var files = new DiskContentFiles(content);
        // The linked file is listed under its own name, next to its target; the loop adds no
        // entries.
        Assert.Equal(new[] { "templates/alias.yaml", "templates/shared/coin.yaml" }, files.List("templates"));
        Assert.True(files.Exists("templates/alias.yaml"));
        Assert.False(files.Exists("templates/leak.yaml"));
        Assert.False(files.Exists("templates/out/spare.yaml"));
        Assert.Throws<FileNotFoundException>(() => files.Read("templates/leak.yaml"));

        Write("content/scenes/s.yaml", "objects:\n  - template: alias\n  - template: leak\n");
        var errors = new ContentLibrary(files).CheckAll();
        var e = Assert.Single(errors);
        Assert.Equal(("scenes/s.yaml", 3), (e.File, e.Line));
        Assert.Contains("missing template 'leak'", e.Message);
    }
}
