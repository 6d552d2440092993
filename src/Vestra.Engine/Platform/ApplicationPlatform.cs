/*
 * Tells Android from desktop; Desktop is zero, hence also the default value.
 */
namespace Vestra.Engine.Platform;

public enum ApplicationPlatform
{
    Desktop,
    Android,
}
