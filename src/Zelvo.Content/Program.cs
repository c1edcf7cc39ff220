using System.CommandLine;

var root = new RootCommand("Zelvo content generators");
root.Subcommands.Add(Zelvo.Content.Art.ArtCommand.Create());
root.Subcommands.Add(Zelvo.Content.Assets.AssetsCommand.Create());
return root.Parse(args).Invoke();
