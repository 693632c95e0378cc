/*
 * Declares one empty static class with no state or behaviour.
 */
namespace Gorvale.Engine;

internal static class Placeholder { }
