namespace Zelvo.Engine;
