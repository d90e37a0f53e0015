/*
 * Keys each effect-list entry to its template; EffectObject's constructor copies the member's name
 * as text.
 */
namespace Fizzwell.Game;

public enum TypeEffect
{
    Eff_Foot_Player = 0,
    Eff_Collect_Banana = 1,
    Eff_Collect_Chest = 2,
    Eff_Collect_Final_Chest = 3,
    Eff_Collect_Coin = 4,
    Eff_Boss_Colision_Ground = 5,
    Eff_Win = 6,
}
