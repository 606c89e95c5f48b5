global using System.Numerics;
global using Rapsheet.Engine.Templates;
