namespace Zentrel.App.Tests;

/// <summary>
/// A test that runs the real app on a folder of its own: <see cref="Root"/> for its scripts and configurations,
/// <see cref="Data"/> (made empty) inside it for the app's data, and all of it deleted when the test ends.
/// </summary>
public abstract class RunFolderTest : IDisposable
{
    protected RunFolderTest(string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
    }

    protected string Root { get; }

    protected string Data => Path.Combine(Root, "data");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
