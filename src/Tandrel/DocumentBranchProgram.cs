using System.CommandLine;
using Tandrel.Commands;

// Stand-in entry point of the document branch, only so "tandrel check" can run here; the real
// Program.cs replaces this file.
var root = new RootCommand("Tandrel: a player for interactive story games");
root.Subcommands.Add(CheckCommand.Create());
return root.Parse(args).Invoke();
