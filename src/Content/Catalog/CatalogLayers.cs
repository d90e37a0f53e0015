using Fizzwell.Engine;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// Physics layers of the drink and which of them meet. A topping has two colliders: its body on
/// <see cref="Topping"/>, which meets the liquid, the other toppings and the ground zone and turns
/// into a trigger to let liquid through, and a shell of the same shape on <see cref="ToppingShell"/>,
/// which meets only the glass, so a topping letting liquid through still rests on the glass floor.
/// </summary>
public static class CatalogLayers
{
    /// <summary>Glass walls (the default layer).</summary>
    public const int Glass = 0;
    /// <summary>Liquid drops; also the layer only the effect camera draws.</summary>
    public const int Drop = 8;
    /// <summary>Toppings' bodies, so that the belt's touch probe finds only them.</summary>
    public const int Topping = 10;
    public const int ToppingShell = 11;
    /// <summary>The fill zones and the mouth of a glass: triggers that only liquid sets off.</summary>
    public const int GlassZone = 12;
    /// <summary>The kill zone around the play area.</summary>
    public const int Ground = 13;
    /// <summary>
    /// The outside of a glass, which toppings slide off. Liquid does not meet it: with it, the wall
    /// between the outside and the inside chain would hold for good any drop pressed through the
    /// inside chain, and a drink can only finish once every drop is gone.
    /// </summary>
    public const int GlassOutside = 14;

    public const int ToppingMask = 1 << Topping;

    /// <summary>Sets the layer matrix of the current physics world; layers not named here keep meeting everything.</summary>
    public static void ApplyCollisionMatrix()
    {
        Physics2D.SetLayerCollisionMask(Drop, Bit(Glass) | Bit(Drop) | Bit(Topping) | Bit(GlassZone) | Bit(Ground));
        Physics2D.SetLayerCollisionMask(Topping, Bit(Drop) | Bit(Topping) | Bit(Ground));
        Physics2D.SetLayerCollisionMask(ToppingShell, Bit(Glass) | Bit(GlassOutside));
        Physics2D.SetLayerCollisionMask(GlassOutside, Bit(ToppingShell));
        Physics2D.SetLayerCollisionMask(GlassZone, Bit(Drop));
        Physics2D.SetLayerCollisionMask(Ground, Bit(Drop) | Bit(Topping));
    }

    static int Bit(int layer) => 1 << layer;
}
