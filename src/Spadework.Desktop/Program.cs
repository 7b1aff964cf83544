/*
 * Exits with the code CommandLine.Run returns; DesktopProgram.Run is only passed as a callback.
 */
using Spadework.Desktop.Platform;

return CommandLine.Run(args, Console.Out, Console.Error, () => DesktopProgram.Run());
