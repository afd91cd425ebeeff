namespace PerlaStories.Tests.Fixtures;

/// <summary>Files of the repository the tests are built from (the README, the committed icon).</summary>
internal static class RepositoryFiles
{
    /// <summary>The repository's root: the folder above the test assembly that holds the solution.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The full path of <paramref name="relative"/> under the root.</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative);

    private static string FindRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "PerlaStories.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("no PerlaStories.slnx above " + AppContext.BaseDirectory);
    }
}
