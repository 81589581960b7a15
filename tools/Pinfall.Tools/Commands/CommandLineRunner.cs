using System.CommandLine;

namespace Pinfall.Tools.Commands;

/// <summary>Parses and runs a command line; a bad one gets a single line of complaint and exit code 2.</summary>
public static class CommandLineRunner
{
    public const int UsageError = 2;

    public static int Invoke(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"pinfall-tools: {parsed.Errors[0].Message} (see --help)");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
