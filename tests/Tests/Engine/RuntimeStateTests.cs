/*
 * Checks that values reached through statics belong to one runtime at a time, and how DataFolder
 * settles its name and path. Creating a Harness makes its runtime current, and stepping an older
 * one makes that one current again, so the order of creation and steps decides which values a
 * static read sees. The same separation is checked for RuntimeLocal values, SingleInstance
 * components and the game's own statics. The folder tests at the end need no runtime.
 */
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine;

/// <summary>State reached through statics is held per runtime; the data folder is named by the product.</summary>
public class RuntimeStateTests
{
    private sealed class Counter
    {
        public int n;
    }

    private static readonly RuntimeLocal<Counter> counter = new(static () => new Counter());

    /// <summary>
    /// Keeps the inherited Instance, which only looks up: it gives null while the current runtime
    /// has no hub.
    /// </summary>
    private sealed class Hub : SingleInstance<Hub> { }

    private sealed class Always : SingleInstance<Always>
    {
        /// <summary>
        /// Hides the inherited Instance, so that the first read makes the component instead of
        /// giving null.
        /// </summary>
        public static new Always Instance => InstanceOrNew;
    }

    private sealed class DestroyWitness : Component
    {
        /// <summary>
        /// Has to be taken inside OnDestroy: once Dispose has returned, the newer runtime is
        /// current again and the test could no longer see what was current during it.
        /// </summary>
        public Runtime seenAtDestroy;
        protected internal override void OnDestroy() => seenAtDestroy = Runtime.Current;
    }

    [Fact]
    public void Each_runtime_has_its_own_values_and_the_current_one_is_read()
    {
        using var a = new Harness();
        counter.Value.n = 5;
        using var b = new Harness();
        Assert.Same(b.Runtime, Runtime.Current);
        Assert.Equal(0, counter.Value.n);
        counter.Value.n = 7;
        // Of reads the value of a named runtime without making it current, so b stays current
        // here.
        Assert.Equal(5, counter.Of(a.Runtime).n);

        a.Step(); // a frame makes its runtime current
        Assert.Equal(5, counter.Value.n);
        Assert.Equal(7, counter.Of(b.Runtime).n);
    }

    [Fact]
    public void Single_instances_register_per_runtime_and_a_duplicate_in_one_runtime_goes()
    {
        using var a = new Harness();
        var hubA = a.NewObject("hub").AddComponent<Hub>();
        using var b = new Harness();
        // The hub in a is still alive; b is current and has none, so the lookup is by runtime and
        // not by type alone.
        Assert.False(Hub.HasInstance);
        var hubB = b.NewObject("hub").AddComponent<Hub>();
        Assert.Same(hubB, Hub.Instance);

        // The later hub gives way and the first stays registered. The check follows a frame.
        var extra = b.NewObject("hub 2").AddComponent<Hub>();
        b.Step();
        Assert.True(extra.SceneObject.IsDestroyed);
        Assert.Same(hubB, Hub.Instance);

        a.Step();
        Assert.Same(hubA, Hub.Instance);
    }

    [Fact]
    public void A_controller_the_game_always_has_is_made_once_on_first_use_and_others_are_not()
    {
        using var h = new Harness();
        var made = Always.Instance;
        Assert.NotNull(made);
        Assert.Equal("Always", made.SceneObject.Name);
        Assert.Same(made, Always.Instance);
        // Reading Instance on a plain SingleInstance has no side effect: HasInstance is still
        // false after it.
        Assert.Null(Hub.Instance);
        Assert.False(Hub.HasInstance);
    }

    [Fact]
    public void Disposing_an_older_runtime_destroys_its_objects_with_it_current_and_keeps_the_newer_one()
    {
        // Disposed by hand below, while the newer b exists, so it has no using.
        var a = new Harness();
        var witness = a.NewObject().AddComponent<DestroyWitness>();
        using var b = new Harness();
        a.Dispose();
        Assert.Same(a.Runtime, witness.seenAtDestroy);
        Assert.Same(b.Runtime, Runtime.Current);
    }

    [Fact]
    public void Game_statics_start_from_their_start_values_in_a_new_runtime()
    {
        // The block disposes this runtime before the next one is made, so anything seen later
        // would have leaked through a static.
        using (new Harness())
        {
            GameConfig.INTER_AUTO_TIME = 5f;
            DatabaseController._user = new UserData { money = 12 };
            EventBus.RegisterListener(this, DispatchCode.CHANGEMONEY, _ => { });
            Assert.Equal(1, EventBus.ListenerCount(DispatchCode.CHANGEMONEY));
        }
        using var fresh = new Harness();
        Assert.Equal(60f, GameConfig.INTER_AUTO_TIME);
        Assert.Null(DatabaseController._user);
        Assert.Equal(0, EventBus.ListenerCount(DispatchCode.CHANGEMONEY));
    }

    /// <summary>
    /// The folder is the name in lower case; the variable is the name in upper case followed by
    /// _DATA_DIR. Digits stay, as Probe2 shows.
    /// </summary>
    [Theory]
    [InlineData("TinyDiner", "tinydiner", "TINYDINER_DATA_DIR")]
    [InlineData("Probe2", "probe2", "PROBE2_DATA_DIR")]
    public void The_product_name_gives_the_folder_and_the_variable(string product, string folder, string variable)
    {
        var data = new DataFolder(product);
        Assert.Equal(folder, data.FolderName);
        Assert.Equal(variable, data.EnvironmentVariable);
    }

    [Fact]
    public void The_folder_is_the_command_line_one_then_the_variable_then_the_data_home()
    {
        // a product of its own, so that no other test reads the variable
        var data = new DataFolder("FolderOrderProbe");
        var dir = Path.Combine(Path.GetTempPath(), "folder-order-probe");
        try
        {
            Environment.SetEnvironmentVariable(data.EnvironmentVariable, dir);
            // The argument wins although the variable is set, and a relative one is made absolute.
            Assert.Equal(Path.GetFullPath("given"), data.Resolve("given"));
            Assert.Equal(dir, data.Resolve());
            // Null removes the variable, so Resolve falls through to the data home, where the last
            // path part is the folder name.
            Environment.SetEnvironmentVariable(data.EnvironmentVariable, null);
            Assert.Equal("folderorderprobe", Path.GetFileName(data.Resolve()));
        }
        finally { Environment.SetEnvironmentVariable(data.EnvironmentVariable, null); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tiny diner")]
    [InlineData("../x")]
    public void A_product_name_that_is_not_a_plain_word_is_refused(string product) =>
        Assert.Throws<ArgumentException>(() => new DataFolder(product));
}
