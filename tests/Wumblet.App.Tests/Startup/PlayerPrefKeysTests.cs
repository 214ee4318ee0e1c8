/*
 * Pins the table of player preference keys, which it reads by reflection from the constants of
 * PlayerPrefKeys, and checks that a bundle's availability is not taken from its record alone. One
 * test compares chosen constants with their stored text and kind; another checks rules over the
 * whole table. A changed key text would no longer find values saved under the old one, so a
 * failure here concerns data already on devices.
 */
using System.Reflection;
using Tallowick.Core;

namespace Wumblet.App.Tests.Startup;

public class PlayerPrefKeysTests
{
    /// <summary>
    /// IsLiteral keeps only const fields; a static readonly field would escape every check on the
    /// table.
    /// </summary>
    private static readonly FieldInfo[] Keys = typeof(PlayerPrefKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .ToArray();

    [Theory]
    [InlineData(nameof(PlayerPrefKeys.CurrentLocale), "LocalePrefKey", PlayerPrefKeyType.String)]
    [InlineData(nameof(PlayerPrefKeys.LetterBeatCompleted), "Velk.ABC.Completed_", PlayerPrefKeyType.Boolean)]
    [InlineData(nameof(PlayerPrefKeys.NumBeatCompleted), "Velk.123.Completed_", PlayerPrefKeyType.Boolean)]
    [InlineData(nameof(PlayerPrefKeys.AudioEnabledPrefString), "Velk.Settings.AudioEnabled", PlayerPrefKeyType.Boolean)]
    [InlineData(nameof(PlayerPrefKeys.WifiDownloadsEnabled), "Velk.Network.WifiDownloadsEnabled", PlayerPrefKeyType.Int32)]
    [InlineData(nameof(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString), "tallowick.metrics.seconds_in_app_since_last_rate_request", PlayerPrefKeyType.Single)]
    [InlineData(nameof(PlayerPrefKeys.SecondsInAppPrefString), "tallowick.metrics.seconds_in_app", PlayerPrefKeyType.Single)]
    [InlineData(nameof(PlayerPrefKeys.VadodUdArezSavedName), "Velk.MyName.SavedName", PlayerPrefKeyType.String)]
    [InlineData(nameof(PlayerPrefKeys.RewardBasketFood), "Velk.Reward.basketfood", PlayerPrefKeyType.String)]
    [InlineData(nameof(PlayerPrefKeys.ParentCenterCrossSellToggleEnabled), "Velk.ParentCenter.ParentCenterCrossSellToggleEnabled", PlayerPrefKeyType.Int32)]
    public void Key_texts_and_kinds(string constant, string key, PlayerPrefKeyType type)
    {
        // Single throws if the constant is not public or not a const, so such a change fails here
        // as well.
        var f = Keys.Single(k => k.Name == constant);
        Assert.Equal(key, f.GetValue(null));
        Assert.Equal(type, f.GetCustomAttribute<PlayerPrefKeyAttribute>()!.Type);
    }

    [Fact]
    public void The_table_is_complete_distinct_and_only_the_locale_is_read_only()
    {
        // Adding or removing a key means changing this count, which makes every such edit a
        // deliberate one.
        Assert.Equal(35, Keys.Length);
        Assert.All(Keys, k => Assert.NotNull(k.GetCustomAttribute<PlayerPrefKeyAttribute>()));
        // Two constants with the same text would overwrite each other's value; one such pair would
        // leave 34 distinct texts out of 35.
        Assert.Equal(Keys.Length, Keys.Select(k => (string)k.GetValue(null)!).Distinct().Count());
        // Both this and the next comparison check the full sequence, so an extra key fails them as
        // surely as a missing one.
        Assert.Equal(new[] { nameof(PlayerPrefKeys.CurrentLocale) },
            Keys.Where(k => k.GetCustomAttribute<PlayerPrefKeyAttribute>()!.ReadOnly).Select(k => k.Name));
        // Only the seconds of the usage metrics are floats.
        Assert.Equal(new[] { nameof(PlayerPrefKeys.SecondsInAppPrefString), nameof(PlayerPrefKeys.SecondsInAppSinceLastRateRequestPrefString) },
            Keys.Where(k => k.GetCustomAttribute<PlayerPrefKeyAttribute>()!.Type == PlayerPrefKeyType.Single).Select(k => k.Name));
    }

    [Fact]
    public void Content_comes_from_bundles_so_a_bundle_is_available_only_once_it_is_on_the_device()
    {
        // With bundled content the state query looks at the records and files; a built-in build would answer
        // "available" for any name.
        using var t = new Wumblet.App.Tests.Content.ContentTestContext();
        var (bm, am) = t.StartContent(acquire: false);
        // The record claims Available, yet the query below must answer NotDownloaded, so the
        // stored state alone does not decide.
        Wumblet.App.Tests.Content.ContentTestContext.SetDatabase(bm, new AssetBundles.AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { new() { assetBundleName = "absent", size = 10, extension = ".tpa", state = AssetBundles.AssetBundleState.Available } },
        });
        // A name without a record is Invalid, which keeps it apart from a known bundle that has
        // yet to be fetched.
        Assert.Equal(AssetBundles.AssetBundleState.Invalid, bm.GetAssetBundleState("unknown"));
        Assert.Equal(AssetBundles.AssetBundleState.NotDownloaded, bm.GetAssetBundleState("absent"));
        Assert.False(am.IsContentEmbedded);
    }
}
