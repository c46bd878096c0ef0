/*
 * Gives SO_BasicSettings its choice of level loading mode, Scenes unless set otherwise.
 */
namespace KORVEN.Core.Settings;

public enum LevelsLoadingMode
{
    Scenes = 0,
    Prefabs = 1,
}
