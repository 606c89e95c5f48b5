global using System.Numerics;
global using Xunit;
global using Rapsheet.Engine;
global using Rapsheet.Data;
global using Rapsheet.Flow;
global using Rapsheet.Hud;
global using Rapsheet.Services;
