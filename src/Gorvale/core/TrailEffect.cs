/*
 * Lists three trail variants under explicit numbers, original being the default.
 */
namespace Gorvale.Core;

public enum TrailEffect { original = 0, magic = 1, fiery = 2 }
