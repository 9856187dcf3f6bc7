/*
 * Holds a single empty internal class with no behaviour.
 */
namespace CityDrive.TestSupport;

internal static class Placeholder;
