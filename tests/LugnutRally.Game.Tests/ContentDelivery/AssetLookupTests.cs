/*
 * Covers how AssetBundleLoader answers asset requests, and the scene components that use it. Each
 * test takes its own ContentSandbox, starts the service in it, then runs frames on box.Host so
 * that the service and components can do their work. Results are judged by the returned object and
 * by the captured log lines, which differ for each fallback. Where a lookup finds nothing in a
 * bundle, the built-in copy is tried before null is returned.
 */
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Scenes;
using LugnutRally.Game.ContentDelivery;
using Xunit;

namespace LugnutRally.Game.Tests.ContentDelivery;

[Collection("Serial")]
public sealed class AssetLookupTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class per test, so each test gets a fresh
    /// sandbox and Dispose clears it afterwards.
    /// </summary>
    private readonly ContentSandbox box = new();

    public void Dispose() => box.Dispose();

    [Fact]
    public void Before_every_bundle_is_in_a_kit_lookup_warns_and_returns_the_built_in_copy()
    {
        // A kit number written here makes the built-in copy recognisable in the text that comes
        // back.
        box.WriteContent("OkitSets/Level_9.json", "{ \"kit\": 9 }");
        AssetBundleLoader loader = null!;
        box.Host.RegisterScene("Splash", _ => loader = AssetBundleLoader.CreateInScene(false));
        box.Host.LoadScene("Splash");
        // One frame only: the service must exist but not have finished its bundles, or the warning
        // path would not be taken.
        box.Host.Run(1);
        Assert.False(loader.bundlesDownloaded);
        var asset = Assert.IsType<TextAsset>(loader.LoadAsset("okitsets", "OkitSets/Level_9", false));
        Assert.Contains("\"kit\": 9", asset.Text);
        Assert.Contains("Assets not yet downloaded, returning local asset 'OkitSets/Level_9'", box.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_bundle_once_everything_is_in_is_an_error_and_falls_back()
    {
        AssetBundleLoader loader = box.StartService();
        // The bundle name is unknown but the path exists as a built-in copy, so an error is logged
        // and an asset still comes back. The later call reverses this: a known bundle with a path
        // found nowhere gives null and a different error.
        Assert.IsType<TextAsset>(loader.LoadAsset("nosuchbundle", "LevelsCSV/Vehicles", false));
        Assert.Contains("Error: asset bundles don't contain asset, can't be loaded!", box.Lines(LogLevel.Error));
        Assert.Null(loader.LoadAsset("design", "LevelsCSV/NoSuchTable", false));
        Assert.Contains("File 'design': 'LevelsCSV/NoSuchTable' not found in resources or bundle!", box.Lines(LogLevel.Error));
    }

    [Fact]
    public void Bundles_carry_materials_with_their_shader_and_templates_by_reference()
    {
        GameObject template = GameObject.CreateTemplate("Character_Zinnia");
        Resources.Register("Prefabs/Characters/Character_Zinnia", template);
        AssetBundleLoader loader = box.StartService();

        // Same instance, not an equal one: changing a template obtained from a bundle changes the
        // registered template too.
        Assert.Same(template, loader.LoadAsset("character_zinnia", BundleNames.CarPath("Character_Zinnia"), false));
        var body = Assert.IsType<Material>(loader.LoadAsset("character_zinnia", "Characters/Character_Zinnia/Character_Zinnia_Body", false));
        Assert.Equal("Lit", body.shaderName);
        var rock = Assert.IsType<Material>(loader.LoadTutorialAsset("tutorialother", "Varnby Flats/ArtAssets/Materials/VRN_Rock_1_MAT", false));
        Assert.Equal("VRN_Rock_1_MAT", rock.name);
    }

    [Fact]
    public void Saved_objects_return_the_same_asset_until_a_scene_unloads()
    {
        // With downloads off, the third argument (true) is what makes the loader keep the asset in
        // savedObjects.
        AssetBundleLoader loader = box.StartService(forceNoOTA: true, frames: 2);
        object first = loader.LoadTutorialAsset("design", "LevelsCSV/Vehicles", true)!;
        // Emptied so that the "Using cached version" line can only come from the second load.
        box.LogSink.Clear();
        Assert.Same(first, loader.LoadTutorialAsset("design", "LevelsCSV/Vehicles", true));
        Assert.Contains("Using cached version of 'LevelsCSV/Vehicles'!", box.Lines(LogLevel.Info));

        box.Host.RegisterScene("Next", _ => { });
        // Loading another scene empties savedObjects, so the same path then yields a new object
        // and a reference held from before is no longer the one handed out.
        box.Host.LoadScene("Next");
        Assert.Empty(loader.savedObjects);
        Assert.NotSame(first, loader.LoadTutorialAsset("design", "LevelsCSV/Vehicles", true));
    }

    [Fact]
    public void Unloading_a_bundle_reopens_it_and_an_empty_name_completes_at_once()
    {
        AssetBundleLoader loader = box.StartService();
        bool emptyDone = false;
        // An empty name runs the callback inside the call, before any frame passes; a real bundle
        // name needs frames to finish.
        loader.UnloadBundle("", () => emptyDone = true);
        Assert.True(emptyDone);

        // Held because the reopened bundle is a different object under the same key: this one ends
        // up closed while the dictionary entry is loaded.
        ContentBundle before = loader.downloadedBundles["character_jivo"];
        bool done = false;
        loader.UnloadBundle("character_jivo", () => done = true);
        Assert.True(box.Host.RunUntil(() => done, 10));
        Assert.False(before.IsLoaded);
        Assert.True(loader.downloadedBundles["character_jivo"].IsLoaded);
        Assert.NotNull(loader.LoadAsset("character_jivo", "Characters/Character_Jivo/Character_Jivo_Body", false));
    }

    [Fact]
    public void Shader_rebinding_stops_a_renderer_at_the_first_unknown_shader()
    {
        AssetBundleLoader loader = box.StartService();
        var good = new Material("Unlit");
        var unknown = new Material("Glitter", "Sparkly");
        var after = new Material("Lit");
        // Taken before the call. An unchanged version shows that the loop stopped at "Glitter" and
        // never reached this third material.
        int afterVersion = after.version;
        loader.ReloadShaders(new List<Material?> { good, unknown, after });
        Assert.Contains("Can't find shader: Glitter", box.Lines(LogLevel.Error));
        Assert.Equal(afterVersion, after.version);

        // A blank shader name is reported apart from an unknown one, and by the material's name,
        // since there is no shader name to print.
        loader.ReloadShaders(new List<Material?> { new Material("", "NoShader") });
        Assert.Contains("Invalid shader: NoShader", box.Lines(LogLevel.Error));
    }

    [Fact]
    public void Material_components_keep_or_empty_a_slot_on_a_wrong_path()
    {
        // The service starts first because the OTA component looks its material up through it.
        box.StartService();
        var original = new Material("Lit", "original");
        var fromOta = new GameObject("OtaThing");
        fromOta.AddComponent<MeshRenderer>().material = original;
        var ota = fromOta.AddComponent<LoadMaterialFromOTA>();
        ota.materialPaths.Add("Nope/Missing");
        ota.materialBundles.Add("tutorialother");

        var fromResources = new GameObject("ResThing");
        fromResources.AddComponent<MeshRenderer>().material = original;
        fromResources.AddComponent<LoadMaterialFromResources>().materialPaths.Add("Nope/Missing");

        var good = new GameObject("GoodThing");
        good.AddComponent<MeshRenderer>().material = original;
        good.AddComponent<LoadMaterialFromResources>().materialPaths.Add("Varnby Flats/ArtAssets/Materials/VRN_Rock_1_MAT");

        box.Host.Run(2);
        // The two components treat a miss differently: the bundle one keeps the original material,
        // the resources one leaves the slot null.
        Assert.Same(original, fromOta.GetComponent<MeshRenderer>()!.material);
        Assert.Null(fromResources.GetComponent<MeshRenderer>()!.material);
        Assert.Equal("VRN_Rock_1_MAT", good.GetComponent<MeshRenderer>()!.material!.name);
    }

    private sealed class ClipPlayer : Behaviour, IRandomAudioClipSlot
    {
        /// <summary>
        /// Typed as object, so a TextAsset can serve as the loaded clip and a plain string as one
        /// already present.
        /// </summary>
        public object? clip { get; set; }
    }

    [Fact]
    public void Audio_components_fill_an_empty_clip_only()
    {
        box.StartService();
        var a = new GameObject("A");
        a.AddComponent<ClipPlayer>();
        var reload = a.AddComponent<ReloadAudioFromAssetBundle>();
        reload.audioBundle = "design";
        reload.audioPath = "OtherDesignOTA/GachaCost";

        var b = new GameObject("B");
        b.AddComponent<ClipPlayer>().clip = "kept";
        var random = b.AddComponent<ReloadRandomAudioFromAssetBundle>();
        random.audioPaths.Add("OtherDesignOTA/FuelMax");
        random.audioBundles.Add("design");

        // The components act while frames run, not when they are added, so the paths and bundles
        // can be filled in after AddComponent.
        box.Host.Run(2);
        Assert.IsType<TextAsset>(a.GetComponent<ClipPlayer>()!.clip);
        Assert.Equal("kept", b.GetComponent<ClipPlayer>()!.clip);
    }

    [Fact]
    public void Debug_controls_go_away_when_downloads_are_off()
    {
        box.StartService(forceNoOTA: true, frames: 1);
        var clear = new GameObject("Clear");
        clear.AddComponent<ClearOTACacheButton>();
        var toggle = new GameObject("Toggle");
        toggle.AddComponent<ToggleOTALocalLevels>();
        // The objects are removed during these frames, which is why the check asks IsAlive and not
        // whether the references are null.
        box.Host.Run(2);
        Assert.False(EngineObject.IsAlive(clear));
        Assert.False(EngineObject.IsAlive(toggle));
    }

    [Fact]
    public void Clearing_the_cache_closes_the_bundles_and_empties_the_cache()
    {
        AssetBundleLoader loader = box.StartService();
        var button = new GameObject("Clear").AddComponent<ClearOTACacheButton>();
        box.Host.Run(1);
        button.ClearOTACache();
        Assert.Contains("Clearing cache: True", box.Lines(LogLevel.Info));
        // Entries may stay in the dictionary after a clear, but none may still be open once the
        // cache folder is gone.
        Assert.All(loader.downloadedBundles.Values, b => Assert.False(b.IsLoaded));
        Assert.False(Directory.Exists(DownloadCache.CacheFolder));
    }
}
