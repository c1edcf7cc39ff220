using System.CommandLine;

var root = new RootCommand("Zelvo content generators");
root.Subcommands.Add(Zelvo.Content.Art.ArtCommand.Create());
return root.Parse(args).Invoke();
