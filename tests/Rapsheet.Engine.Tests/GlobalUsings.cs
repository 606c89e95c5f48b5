global using System.Numerics;
global using Rapsheet.Engine;
global using Rapsheet.Engine.Templates;
global using Rapsheet.Engine.Widgets;
global using Xunit;
