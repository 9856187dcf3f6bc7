global using System.Numerics;
global using CityDrive.Engine.Runtime;
