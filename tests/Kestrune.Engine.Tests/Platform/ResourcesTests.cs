/*
 * Checks how resources are registered from embedded texts, folders and builder functions, and how
 * they are then loaded by path and type, cached, dropped and shared between threads and worlds.
 * Most tests go through the static Resources class and call Forget in a finally block, so a failed
 * assertion still cleans up. The last test creates worlds of its own instead and only has to put
 * World.Current back.
 */
using System.Reflection;
using System.Text;

namespace Kestrune.Engine.Tests.Platform;

/// <summary>
/// Resources belong to the thread's current world (or the shared set when none is current), so every
/// test works under its own root path and removes what it registered instead of clearing everything.
/// </summary>
public class ResourcesTests
{
    /// <summary>An assembly that only has the embedded resources given to it.</summary>
    private sealed class FakeAssembly(Dictionary<string, string> resources) : Assembly
    {
        public override string[] GetManifestResourceNames() => [.. resources.Keys];

        /// <summary>
        /// Puts a byte order mark in front of each text, so loads from this assembly also show that
        /// the mark is stripped. An unknown name gives null, as a real assembly does for a resource
        /// it lacks.
        /// </summary>
        public override Stream? GetManifestResourceStream(string name) =>
            resources.TryGetValue(name, out var text) ? new MemoryStream(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray()) : null;
    }

    private static string NewRoot() => "ResourcesTests" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Only these four folders are cleaned, so a test that registers under another subfolder has to
    /// add it here.
    /// </summary>
    private static void Forget(string root)
    {
        foreach (var folder in new[] { root, root + "/Maps", root + "/Maps/Old", root + "/I18n" })
            foreach (var p in Resources.PathsIn(folder))
                Resources.Unregister(p);
    }

    [Fact]
    public void Embedded_texts_register_under_their_name_without_prefix_and_extension()
    {
        var root = NewRoot();
        try
        {
            var asm = new FakeAssembly(new()
            {
                [$"assets/{root}/Maps/Map0.json"] = "{\"map\":0}",
                [$"assets/{root}/Maps/Map1.json"] = "{\"map\":1}",
                [$"assets/{root}/KRConfigData.json"] = "config",
                [$"assets/{root}/I18n/en.v2.json"] = "english",
                [$"Other.{root}.Hidden.json"] = "not an asset",
            });

            // Five resources are offered and four counted, because the one without the assets/
            // prefix is passed over.
            Assert.Equal(4, Resources.RegisterEmbeddedTexts(asm));

            Assert.Equal("{\"map\":0}", Resources.Load<string>($"{root}/Maps/Map0")); // the byte order mark is dropped
            Assert.Equal("config", Resources.Load<TextAsset>($"{root}/KRConfigData")!.text);
            Assert.Equal("english", Resources.Load<string>($"{root}/I18n/en.v2")); // only the last extension goes
            Assert.False(Resources.Exists($"{root}/Hidden"));
            Assert.Equal(["{\"map\":0}", "{\"map\":1}"], Resources.LoadAll<TextAsset>($"{root}/Maps").Select(t => t.text));

            // With a prefix given by the caller, that prefix is removed in place of assets/, and
            // .csv is dropped just as .json was.
            var custom = new FakeAssembly(new() { [$"content/{root}/Table.csv"] = "a,b" });
            Assert.Equal(1, Resources.RegisterEmbeddedTexts(custom, "content/"));
            Assert.Equal("a,b", Resources.Load<string>($"{root}/Table"));
        }
        finally
        {
            Forget(root);
        }
    }

    [Fact]
    public void A_text_folder_registers_every_file_by_relative_path_and_load_all_takes_direct_children_in_order()
    {
        var root = NewRoot();
        using var dir = new TempDir();
        try
        {
            Directory.CreateDirectory(dir.File("Maps/Old"));
            // Names are ordered as text and not by number: Map1, Map10, Map2, which gives one,
            // ten, two. The files are written in a different order, so creation order cannot pass
            // the check by chance.
            File.WriteAllText(dir.File("Maps/Map2.json"), "two");
            File.WriteAllText(dir.File("Maps/Map10.json"), "ten");
            File.WriteAllText(dir.File("Maps/Map1.json"), "one");
            // Counts as registered, but lies one folder deeper, so LoadAll on Maps must leave it
            // out.
            File.WriteAllText(dir.File("Maps/Old/Map0.json"), "old");
            File.WriteAllText(dir.File("Maps/.hidden"), "editor file");

            // Five files exist and four are counted, because the name that starts with a dot is
            // skipped.
            Assert.Equal(4, Resources.RegisterTextFolder(dir.path, root));

            Assert.Equal(["one", "ten", "two"], Resources.LoadAll<string>($"{root}/Maps"));
            // Backslashes in a path have to reach the same entry as forward slashes.
            Assert.Equal("old", Resources.Load<string>($"{root}\\Maps\\Old\\Map0"));
            Assert.Throws<DirectoryNotFoundException>(() => Resources.RegisterTextFolder(dir.File("missing")));
        }
        finally
        {
            Forget(root);
        }
    }

    [Fact]
    public void A_template_is_built_once_until_unloaded_and_unregister_forgets_the_path()
    {
        var root = NewRoot();
        try
        {
            // Counts runs of the builder, which tells a cached object from a rebuilt one.
            var builds = 0;
            Resources.Register($"{root}/Tank", () =>
            {
                builds++;
                return SceneObject.CreateTemplate("Tank");
            });
            Resources.RegisterText($"{root}/Notes", "text");

            var first = Resources.Load<SceneObject>($"{root}/Tank");
            Assert.NotNull(first);
            Assert.True(first.isTemplate);
            Assert.Same(first, Resources.Load<SceneObject>($"{root}/Tank"));
            // Asking for a type that the entry does not have gives null and does not run the
            // builder again, as the count of 1 below confirms.
            Assert.Null(Resources.Load<TextAsset>($"{root}/Tank"));
            Assert.Null(Resources.Load<SceneObject>($"{root}/Notes"));
            // The root also holds the Notes text, so this shows that LoadAll leaves out entries of
            // another type.
            Assert.Equal([first], Resources.LoadAll<SceneObject>(root));
            Assert.Equal(1, builds);

            // Unload drops the built object but keeps the builder: the path still exists and the
            // next load makes a new object, the second build. Unregister below removes the builder
            // too, after which the path loads as null.
            Assert.True(Resources.Unload($"{root}/Tank"));
            Assert.True(Resources.Exists($"{root}/Tank"));
            Assert.NotSame(first, Resources.Load<SceneObject>($"{root}/Tank"));
            Assert.Equal(2, builds);

            Assert.True(Resources.Unregister($"{root}/Tank"));
            Assert.False(Resources.Exists($"{root}/Tank"));
            Assert.Null(Resources.Load<SceneObject>($"{root}/Tank"));
        }
        finally
        {
            Forget(root);
        }
    }

    [Fact]
    public void A_builder_that_fails_or_needs_itself_logs_an_error_and_loads_null()
    {
        var root = NewRoot();
        try
        {
            Resources.Register($"{root}/Broken", () => throw new InvalidOperationException("no mesh"));
            // The builder loads its own path. The inner load logs that the resource needs itself
            // and returns null, so the outer load gets null from the builder and logs that it
            // built nothing. That makes two lines for Loop after the one for Broken.
            Resources.Register($"{root}/Loop", () => Resources.Load<SceneObject>($"{root}/Loop")!);

            using var cap = Log.Capture();
            Assert.Null(Resources.Load<SceneObject>($"{root}/Broken"));
            Assert.Null(Resources.Load<SceneObject>($"{root}/Loop"));

            Assert.Equal(
                [$"Resource '{root}/Broken' failed to build: no mesh", $"Resource '{root}/Loop' needs itself while being built.", $"Resource '{root}/Loop' built nothing."],
                cap.Lines);
        }
        finally
        {
            Forget(root);
        }
    }

    [Fact]
    public void Loading_from_many_threads_gives_everyone_the_same_object()
    {
        var root = NewRoot();
        try
        {
            Resources.Register($"{root}/Shared", () =>
            {
                // Keeps the first build running while other threads arrive, so a registry that let
                // them build side by side would be likely to hand out different objects.
                Thread.Sleep(5);
                return SceneObject.CreateTemplate("Shared");
            });
            var results = new SceneObject?[16];
            // One registry loaded from many threads (the facade would pick each thread's own).
            var registry = Resources.registry;
            Parallel.For(0, results.Length, i => results[i] = registry.Load<SceneObject>($"{root}/Shared"));
            Assert.All(results, r => Assert.Same(results[0], r));
            // Needed because sixteen nulls would also pass the check that all results are the
            // same.
            Assert.NotNull(results[0]);
        }
        finally
        {
            Forget(root);
        }
    }

    [Fact]
    public void Each_world_has_its_own_resources_even_on_other_threads()
    {
        // Creating a world makes it the current one, so the earlier world is remembered here and
        // put back in the finally block for the tests that follow.
        var previous = World.Current;
        try
        {
            var a = new World();
            Resources.Register("Scoped/Thing", () => new object());
            Assert.True(Resources.Exists("Scoped/Thing"));
            Assert.Same(a.resources, Resources.registry);

            var b = new World();
            Assert.False(Resources.Exists("Scoped/Thing"));
            // Starts as true, so finding false after Join proves that the other thread ran and did
            // not see the entry.
            var seenOnOtherThread = true;
            var thread = new Thread(() => seenOnOtherThread = Resources.Exists("Scoped/Thing"));
            thread.Start();
            thread.Join();
            Assert.False(seenOnOtherThread);

            // Making a current again brings its entry back, which shows that creating b only hid
            // it. The entry lives in the registry of a, so no Forget is needed.
            World.Current = a;
            Assert.NotNull(Resources.Load<object>("Scoped/Thing"));
            Assert.NotSame(a.resources, b.resources);
        }
        finally
        {
            World.Current = previous;
        }
    }
}
