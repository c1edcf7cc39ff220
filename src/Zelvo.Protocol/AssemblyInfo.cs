namespace Zelvo.Protocol;
