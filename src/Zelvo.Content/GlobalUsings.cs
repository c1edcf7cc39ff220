global using Zelvo.Content.Bricks;
global using Zelvo.Content.Models;
