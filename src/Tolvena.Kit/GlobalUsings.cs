global using System.Numerics;
global using ModuleEnums;
global using Tolvena.Engine;
global using Tolvena.Engine.Rendering;
global using Tolvena.Engine.UI;
