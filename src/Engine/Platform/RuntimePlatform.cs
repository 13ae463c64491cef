/*
 * Names five player platforms, numbered by order, so the default value is WindowsPlayer.
 */
namespace Hearthwood.Engine;

public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}
