namespace Pinfall.Tools.Tests.Commands;

/// <summary>Tests that change the process's working folder run alone, so no other test sees it move.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkingFolderCollection
{
    public const string Name = "working folder";
}
