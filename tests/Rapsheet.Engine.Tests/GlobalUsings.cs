global using System.Numerics;
global using Xunit;
global using Rapsheet.Engine;
global using Rapsheet.Engine.Templates;
global using Rapsheet.Engine.Widgets;
