/*
 * Runs the game on the console's streams; the result becomes the process exit code.
 */
using Pinfall.Desktop.Launch;

return GameProgram.Run(args, Console.Out, Console.Error);
