/*
 * Names the sound effects that SoundDataDictionary maps to cues for SoundManager.
 */
namespace Fizzwell.Game;

public enum TypeSound
{
    SFX_Click = 0,
    SFX_Back = 1,
    SFX_Drop = 2,
    SFX_Fruit = 3,
    SFX_Ice = 4,
    SFX_WaterIn = 5,
    SFX_WaterOut = 6,
    SFX_DrinkDone = 7,
}
