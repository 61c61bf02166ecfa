/*
 * Checks how resources are found by path under a root folder and how templates are registered,
 * built and replaced. Each test gets a fresh temp folder, and the constructor points the static
 * root path at it before a file is written or loaded.
 */
namespace Zentrel.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public ResourcesTests()
    {
        Resources.RootPath = temp.Path;
        // File.WriteAllText does not create folders, so this one must exist before the tests write
        // into it.
        Directory.CreateDirectory(temp.File("Store"));
    }

    public void Dispose()
    {
        temp.Dispose();
    }

    [Fact]
    public void Text_by_path_prefers_json_then_txt()
    {
        File.WriteAllText(temp.File("Store/store_fallback.json"), "{\"a\":1}");
        File.WriteAllText(temp.File("Store/store_fallback.txt"), "txt");
        File.WriteAllText(temp.File("Store/notes.txt"), "plain");

        Assert.Equal("{\"a\":1}", Resources.LoadText("Store/store_fallback"));
        Assert.Equal("plain", Resources.LoadText("Store/notes"));
        Assert.Null(Resources.LoadText("Store/missing"));
        Assert.True(Resources.TextExists("Store/notes"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Store/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        // A real file is planted beside the root, where the "../" paths would land, so a null
        // result cannot be explained by a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(temp.Path)!, "outside.txt"), "secret");
        try
        {
            using var log = Log.Capture();
            Assert.Null(Resources.LoadText(path));
            // The warning tells a refused path from one that merely has no file.
            Assert.True(log.Contains("[Resources] bad resource path", LogLevel.Warning));
        }
        finally
        {
            // The planted file lies outside the temp folder, so it is deleted here even when an
            // assertion fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(temp.Path)!, "outside.txt"));
        }
    }

    [Fact]
    public void Templates_are_built_once_on_first_use_and_can_be_replaced()
    {
        int builds = 0;
        Resources.RegisterTemplate("UI/Panel", () =>
        {
            builds++;
            return SceneObject.CreateTemplate("Panel");
        });

        Assert.Equal(0, builds);
        var first = Resources.LoadTemplate("UI/Panel");
        Assert.Same(first, Resources.LoadTemplate("UI/Panel"));
        Assert.Equal(1, builds);
        Assert.True(first!.IsTemplate);

        var other = SceneObject.CreateTemplate("Other");
        // Registering a ready template under a used key must also displace the one already built
        // and cached.
        Resources.RegisterTemplate("UI/Panel", other);
        Assert.Same(other, Resources.LoadTemplate("UI/Panel"));
        Assert.Null(Resources.LoadTemplate("UI/Nothing"));
    }
}
