global using System.Numerics;
global using Rapsheet.Arena;
global using Rapsheet.Data;
global using Rapsheet.Engine;
global using Rapsheet.Flow;
global using Rapsheet.Hud;
global using Rapsheet.Services;
global using Xunit;
