/*
 * Types the serialized map from topping type to the template that ToppingConfig looks up.
 */
namespace Fizzwell.Game;

public class ToppingDict : SerializedDictionary<TypeTopping, ToppingBase> { }
