/*
 * Tests the small rules behind the glass, straw and topping catalogues without loading real
 * content. Glass records decide whether they are unlocked from their own default flag and the save
 * list held by a DataManager, so those tests first build one with SaveHolding, or leave it out on
 * purpose. The lookup tests fill each config's dictionary from raw key lists, as stored data
 * would, and compare what it lists. The runner's data path points to a temporary folder, so saving
 * touches only that.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Catalog;

/// <summary>The record rules and lookups of the catalogues, on small hand-made fixtures.</summary>
public sealed class CatalogRuleTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-catalog-tests-").FullName;

    public CatalogRuleTests()
    {
        Directory.CreateDirectory(_dir);
        // Has to be set before a DataManager is built, because the save file is created under this
        // path.
        _run.Runtime.App.persistentDataPath = _dir;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The save system is assigned inside the Build call that creates the component, and SaveData
    /// is ready once Build returns. The unlocked glasses are added in memory only.
    /// </summary>
    DataManager SaveHolding(params TypeGlass[] unlocked)
    {
        var dm = _run.Runtime.Build(() =>
        {
            var d = new GameObject("DataManager").AddComponent<DataManager>();
            d._saveSystem = DataAsset.CreateInstance<SaveSystem>();
            return d;
        });
        dm.SaveData.GlassUnlockeds.AddRange(unlocked);
        return dm;
    }

    static GlassInfoSO Glass(TypeGlass type, bool isDefault)
    {
        var so = DataAsset.CreateInstance<GlassInfoSO>();
        so.Type = type;
        so.IsDefault = isDefault;
        return so;
    }

    /// <summary>
    /// The glass under test has value 5. A default glass ignores the list, so { 2, 7 } still gives
    /// true; otherwise { 4 } is not enough and { 4, 5 } is.
    /// </summary>
    [Theory]
    [InlineData(true, new int[0], true)]
    [InlineData(true, new[] { 2, 7 }, true)]
    [InlineData(false, new int[0], false)]
    [InlineData(false, new[] { 4 }, false)]
    [InlineData(false, new[] { 4, 5 }, true)]
    public void A_glass_is_unlocked_when_default_or_listed_in_the_save(bool isDefault, int[] saved, bool unlocked)
    {
        SaveHolding(saved.Select(i => (TypeGlass)i).ToArray());
        Assert.Equal(unlocked, Glass(TypeGlass.Glass_5, isDefault).IsUnlocked());
    }

    [Fact]
    public void Unlocking_twice_lists_the_glass_twice_and_writes_nothing_until_the_next_save()
    {
        var dm = SaveHolding();
        string file = Path.Combine(_dir, "save.mygame");
        // Building the DataManager has already written a save file, which serves as the baseline
        // for showing that Unlock leaves the disk alone.
        string before = File.ReadAllText(file);
        var so = Glass(TypeGlass.Glass_6, false);
        so.Unlock();
        so.Unlock();
        Assert.Equal(new[] { TypeGlass.Glass_6, TypeGlass.Glass_6 }, dm.SaveData.GlassUnlockeds);
        Assert.True(so.IsUnlocked());
        Assert.Equal(before, File.ReadAllText(file));
        // Pausing the app triggers the save. Glasses are written as numbers, and the duplicate is
        // kept: [6,6].
        _run.Runtime.RaiseAppEvent(AppEventKind.Pause, true);
        Assert.Contains("\"GlassUnlockeds\":[6,6]", File.ReadAllText(file));
    }

    [Fact]
    public void Without_a_save_holder_a_locked_glass_stays_locked_and_says_why()
    {
        // SaveHolding is not called, so there is no list to add to. Unlock must log an error and
        // not throw, while a default glass needs no save at all.
        var so = Glass(TypeGlass.Glass_8, false);
        so.Unlock();
        Assert.False(so.IsUnlocked());
        Assert.True(Glass(TypeGlass.Glass_1, true).IsUnlocked());
        Assert.True(_log.Contains(LogLevel.Error, "no DataManager"));
    }

    public static TheoryData<TypeTopping> AllToppings() => new(Enum.GetValues<TypeTopping>());

    [Theory]
    [MemberData(nameof(AllToppings))]
    public void Only_the_three_ice_toppings_are_ice(TypeTopping type)
    {
        var so = DataAsset.CreateInstance<ToppingInfoSO>();
        so.Type = type;
        // Checks the numeric values, so renumbering the enum would fail here even if the names
        // stayed.
        Assert.Equal((int)type is 14 or 15 or 16, so.IsIce());
    }

    // The same stored key lists, cast to each catalogue's own type.
    static T[] Stored<T>(int[] keys) where T : struct, Enum => keys.Select(k => (T)(object)k).ToArray();

    /// <summary>
    /// Builds the named catalogue from the stored keys and gives back its listing as numbers, so
    /// one set of rows can serve three unrelated enum types.
    /// </summary>
    int[] StoredOrder(string catalogue, int[] keys)
    {
        var go = new GameObject(catalogue);
        switch (catalogue)
        {
            case "glass":
            {
                var c = go.AddComponent<GlassConfig>();
                // Stored unboxes each int straight to the enum, which works only for enums backed
                // by int. Each key, repeated ones included, gets a component of its own.
                c._glassDict = Fill<GlassDict, TypeGlass, GlassBase>(Stored<TypeGlass>(keys), () => go.AddComponent<GlassBase>());
                return c.GetAll().Select(t => (int)t).ToArray();
            }
            case "straws":
            {
                var c = go.AddComponent<StrawsConfig>();
                c._strawsDict = Fill<StrawsDict, TypeStraws, StrawsBase>(Stored<TypeStraws>(keys), () => go.AddComponent<StrawsBase>());
                return c.GetAll().Select(t => (int)t).ToArray();
            }
            default:
            {
                var c = go.AddComponent<ToppingConfig>();
                c._toppingDict = Fill<ToppingDict, TypeTopping, ToppingBase>(Stored<TypeTopping>(keys), () => go.AddComponent<ToppingBase>());
                return c.GetAllTypes().Select(t => (int)t).ToArray();
            }
        }
    }

    /// <summary>
    /// Writes the two parallel lists directly, where index i of one belongs to index i of the
    /// other, and then has the dictionary rebuild itself from them. Repeated keys can only be set
    /// up this way, since a dictionary holds each key once.
    /// </summary>
    static TDict Fill<TDict, TKey, TValue>(TKey[] keys, Func<TValue> make) where TDict : SerializedDictionary<TKey, TValue>, new() where TKey : notnull
    {
        var d = new TDict();
        foreach (var k in keys) { d.keyData.Add(k); d.valueData.Add(make()); }
        d.OnAfterDeserialize();
        return d;
    }

    /// <summary>
    /// { 3, 1, 3, 0 } lists as 3, 1, 0: the second 3 is dropped and the rest keep their stored
    /// order, unsorted.
    /// </summary>
    [Theory]
    [InlineData("glass", new[] { 3, 1, 3, 0 }, new[] { 3, 1, 0 })]
    [InlineData("glass", new[] { 2, 2, 2 }, new[] { 2 })]
    [InlineData("glass", new int[0], new int[0])]
    [InlineData("straws", new[] { 7, 0, 5, 0, 7 }, new[] { 7, 0, 5 })]
    [InlineData("topping", new[] { 34, 14, 0, 14 }, new[] { 34, 14, 0 })]
    public void Listing_gives_each_stored_key_once_at_its_first_position(string catalogue, int[] stored, int[] listed)
        => Assert.Equal(listed, StoredOrder(catalogue, stored));

    [Theory]
    [InlineData("glass")]
    [InlineData("straws")]
    [InlineData("topping")]
    public void Looking_up_a_type_the_catalogue_lacks_fails_with_its_name(string catalogue)
    {
        // No dictionary is filled, so the lookup has to miss, and the exception must name the type
        // that was asked for.
        var go = new GameObject(catalogue);
        var e = Assert.Throws<KeyNotFoundException>(() =>
        {
            switch (catalogue)
            {
                case "glass": go.AddComponent<GlassConfig>().Get(TypeGlass.Glass_4); break;
                case "straws": go.AddComponent<StrawsConfig>().Get(TypeStraws.Straws_8); break;
                default: go.AddComponent<ToppingConfig>().Get(TypeTopping.new_16); break;
            }
        });
        Assert.Matches("(Glass_4|Straws_8|new_16)", e.Message);
    }
}
