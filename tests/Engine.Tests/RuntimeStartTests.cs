/*
 * Checks that a runtime which fails to start, or one that has ended, leaves no static state behind
 * for the next.
 */
using Engine.Headless;
using Engine.Text;
using TestSupport;

namespace Engine.Tests;

public sealed class RuntimeStartTests
{
    [Fact]
    public void A_runtime_whose_data_folder_cannot_be_made_throws_and_lets_the_next_one_start()
    {
        // On Unix /dev/null is not a folder, so nothing can be created beneath it.
        Assert.ThrowsAny<IOException>(() => new Runtime(new RuntimeOptions { PersistentDataPath = "/dev/null/sub" }));

        using var next = new HeadlessRunner();
        Assert.Same(next.Runtime, Runtime.Current);
    }

    [Fact]
    public void The_default_font_of_a_run_ends_with_it()
    {
        using (new HeadlessRunner())
        {
            Font.Default = BundledFont.Load();
        }

        Assert.Null(Font.Default);
    }
}
