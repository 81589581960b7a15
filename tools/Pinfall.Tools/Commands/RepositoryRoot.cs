namespace Pinfall.Tools.Commands;

/// <summary>Finds the checkout the tools run in: the nearest folder at or above a start that holds Pinfall.slnx.</summary>
public static class RepositoryRoot
{
    public const string MarkerFile = "Pinfall.slnx";

    /// <summary>The repository folder at or above <paramref name="start"/>, or null when there is none.</summary>
    public static string? Find(string start)
    {
        for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, MarkerFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
