global using System.Numerics;
global using CityDrive.Engine.Runtime;
global using CityDrive.Engine.Storage;
