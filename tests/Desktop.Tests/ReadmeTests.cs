/*
 * Ties the README to the program: its script example is cut out of the text and run through
 * Program.Main, and the button listing a script writer would consult is checked for its format.
 */
using Desktop.Tests.Storage;

namespace Desktop.Tests;

public class ReadmeTests
{
    private static string Readme()
    {
        // Walks up from the test binaries to the folder holding the solution file, so the build
        // output may lie at any depth below it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyline.slnx"))) return File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        throw new FileNotFoundException("README.md above the test folder");
    }

    [Fact]
    public void The_script_example_in_the_readme_passes_as_written()
    {
        var readme = Readme();
        int section = readme.IndexOf("Scripted runs", StringComparison.Ordinal);
        Assert.True(section >= 0);
        // The 4 skips three backticks and the newline, so the example's opening fence must carry
        // no language name.
        int start = readme.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        var example = readme[start..end];
        Assert.Contains("click StartButton", example);

        using var dir = new TempDir();
        var script = dir.File("example.txt");
        File.WriteAllText(script, example);
        Assert.Equal(0, Program.Main(["--headless", "--script", script, "--data-dir", dir.File("data")]));
    }

    [Fact]
    public void List_buttons_names_what_a_script_can_click()
    {
        var output = new StringWriter();
        var before = Console.Out;
        // Console.Out is shared by the whole process and is restored even if the run throws.
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(["--list-buttons", "MainMenu"])); }
        finally { Console.SetOut(before); }
        Assert.Matches(@"StartButton\s+""PLAY""\s+shown", output.ToString());
        Assert.Matches(@"ExitYes\s+""YES""\s+hidden", output.ToString());
        Assert.Equal(2, Program.Main(["--list-buttons", "NoSuchScene"]));
    }
}
