// Passes the arguments to the command line; its result becomes the process's exit code.
return Tandrel.TandrelCommandLine.Run(args);
