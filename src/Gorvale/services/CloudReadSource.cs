/*
 * Read-source argument of both ICloudSaves opens; its default value is CacheOrNetwork.
 */
namespace Gorvale.Services;

public enum CloudReadSource
{
    CacheOrNetwork,
    NetworkOnly,
}
