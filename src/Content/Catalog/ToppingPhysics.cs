/*
 * Sorts toppings into a few shared feels and supplies the numbers a physics body needs from them.
 * A topping's feel gives its density, which times the area of its art shape gives its mass, and
 * the same feel is the key to its surface material. Damping and density are not part of the
 * material, so they have to be applied to the body separately.
 */
using Fizzwell.Engine;
using Fizzwell.Game;
using static Fizzwell.Game.TypeTopping;

namespace Fizzwell.Content.Catalog;

/// <summary>How a kind of topping moves: mass per world unit of area, surface and damping.</summary>
public sealed record ToppingFeel(string Name, float Density, float Friction, float Bounciness, float LinearDamping, float AngularDamping);

/// <summary>The physical feel of every topping, by kind; ice is light so it can float on the liquid.</summary>
public static class ToppingPhysics
{
    public static readonly ToppingFeel Fruit = new("Fruit", 2.4f, 0.5f, 0.1f, 0.3f, 0.5f);
    public static readonly ToppingFeel Berry = new("Berry", 2.6f, 0.5f, 0.15f, 0.3f, 0.5f);
    public static readonly ToppingFeel Jelly = new("Jelly", 2.2f, 0.7f, 0.35f, 0.3f, 0.6f);
    public static readonly ToppingFeel Pearl = new("Pearl", 3.0f, 0.3f, 0.25f, 0.2f, 0.3f);
    public static readonly ToppingFeel Ice = new("Ice", 0.9f, 0.05f, 0.1f, 0.2f, 0.4f);
    public static readonly ToppingFeel Soft = new("Soft", 1.1f, 0.8f, 0.2f, 0.6f, 0.8f);
    public static readonly ToppingFeel Leaf = new("Leaf", 1.0f, 0.6f, 0.05f, 1.5f, 2.0f);
    public static readonly ToppingFeel Spice = new("Spice", 1.8f, 0.5f, 0.1f, 0.4f, 0.6f);

    /// <summary>
    /// Toppings not named here, such as kivi and apple, fall through to Fruit, so a new enum member
    /// gets that feel without any error.
    /// </summary>
    public static ToppingFeel Of(TypeTopping t) => t switch
    {
        ice or ice_4 or ice_5 => Ice,
        red_bean or boba_back or new_10 => Pearl,
        aloe or jelly_green or jelly_orange or jelly_yellow or jelly_blue or jelly_red or new_16 => Jelly,
        krasnaya_smorodina or bilberry or ejevika or new_1 or new_4 or new_6 => Berry,
        new_11 or new_12 => Soft,
        new_5 => Leaf,
        new_13 or new_14 => Spice,
        _ => Fruit,
    };

    /// <summary>Area of a topping's shape in world units.</summary>
    public static float Area(ToppingArt art, float unitsPerWorldUnit)
    {
        // Art lengths are divided by the scale once per axis, hence the square: a circle of radius
        // 50 at 100 units per world unit covers about 0.785.
        float u2 = unitsPerWorldUnit * unitsPerWorldUnit;
        switch (art.shape)
        {
            case "circle": return MathF.PI * art.radius * art.radius / u2;
            case "box": return art.w * art.h / u2;
            default:
                var p = art.points!;
                float twice = 0;
                for (int i = 0; i < p.Length; i++)
                {
                    // The remainder joins the last point back to the first, closing the outline.
                    var a = p[i]; var b = p[(i + 1) % p.Length];
                    twice += a[0] * b[1] - b[0] * a[1];
                }
                // The sum is twice the signed area, negative for one winding direction, so the
                // sign is dropped. A 100 by 100 square sums to 20000, giving 1 at 100 units per
                // world unit.
                return MathF.Abs(twice) * 0.5f / u2;
        }
    }

    /// <summary>The shared material of each kind, made once per catalogue.</summary>
    public static Dictionary<ToppingFeel, PhysicsMaterial2D> Materials()
    {
        // A feel that Of can return must also be listed here, or looking up its material finds no
        // entry.
        var all = new[] { Fruit, Berry, Jelly, Pearl, Ice, Soft, Leaf, Spice };
        var result = new Dictionary<ToppingFeel, PhysicsMaterial2D>();
        foreach (var f in all)
        {
            var m = DataAsset.CreateInstance<PhysicsMaterial2D>("Topping" + f.Name);
            m.friction = f.Friction;
            m.bounciness = f.Bounciness;
            result[f] = m;
        }
        return result;
    }
}
