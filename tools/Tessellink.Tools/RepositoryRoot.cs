namespace Tessellink.Tools;

/// <summary>Finds the repository the tools write into: the nearest folder, from a start folder upwards,
/// that holds the solution file.</summary>
public static class RepositoryRoot
{
    private const string SolutionFile = "Tessellink.slnx";

    /// <exception cref="DirectoryNotFoundException">No folder on the way up holds the solution.</exception>
    public static string Find(string start)
    {
        for (var folder = new DirectoryInfo(Path.GetFullPath(start)); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SolutionFile))) return folder.FullName;
        }
        throw new DirectoryNotFoundException(
            $"no {SolutionFile} in {start} or above it; run from the repository or pass --root DIR");
    }
}
