/*
 * Types the serialized map from glass type to glass component that GlassConfig and GlassController
 * hold.
 */
namespace Fizzwell.Game;

public class GlassDict : SerializedDictionary<TypeGlass, GlassBase> { }
