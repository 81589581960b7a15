/*
 * Hands the arguments to CommandLineRunner, whose result becomes the exit code.
 */
using Pinfall.Tools.Commands;

return CommandLineRunner.Invoke(ToolRoot.Create(), args, Console.Out, Console.Error);
