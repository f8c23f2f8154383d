// Passes arguments and console streams to ToolApp.Run, returning its exit code.
return Skedra.Tools.ToolApp.Run(args, Console.Out, Console.Error);
