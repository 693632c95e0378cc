/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Gorvale;

internal static class Placeholder { }
