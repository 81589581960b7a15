using Pinfall.Desktop.Hosting;
using Pinfall.Desktop.Launch;

LaunchParse launch = LaunchParser.Parse(args, Console.Out, Console.Error);
return launch.Options is LaunchOptions options ? DesktopHost.Run(options, Console.Out, Console.Error) : launch.ExitCode;
