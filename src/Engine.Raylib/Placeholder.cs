/*
 * Declares an empty static class with no members or behaviour.
 */
namespace CityDrive.Engine.Raylib;

internal static class Placeholder;
