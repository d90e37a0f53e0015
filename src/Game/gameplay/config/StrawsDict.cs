/*
 * Types the serialized map from straw type to the template that StrawsConfig looks up.
 */
namespace Fizzwell.Game;

public class StrawsDict : SerializedDictionary<TypeStraws, StrawsBase> { }
