namespace LugnutRally.Game.Tests;

/// <summary>The repository's source folder, for tests that read the code itself.</summary>
internal static class SourceTree
{
    public static string Src()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LugnutRally.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("source tree not found above " + AppContext.BaseDirectory);
    }
}
