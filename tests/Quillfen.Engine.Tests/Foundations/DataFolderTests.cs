/*
 * Checks how DataFolder.Resolve picks the data folder from the command line, an environment
 * variable or the user data location, and that the folder it returns exists. The tests go through
 * the private Resolve helper, which passes on the arguments and a fake variable lookup and adds a
 * user data root inside the temporary folder.
 */
namespace Quillfen.Engine.Tests.Foundations;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string OptionFolder => _folder.PathOf("from-option");

    private string EnvFolder => _folder.PathOf("from-env");

    private string UserDataRoot => _folder.PathOf("user-data");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true, "env", "option")]
    [InlineData(true, null, "option")]
    [InlineData(false, "env", "env")]
    [InlineData(false, null, "default")]
    [InlineData(false, "", "default")]
    [InlineData(false, "  ", "default")]
    public void The_option_wins_then_the_variable_then_the_user_data_location(bool withOption, string? env, string expected)
    {
        string[] args = withOption ? ["--windowed", "--data-dir", OptionFolder, "--server", "x"] : ["--windowed"];
        // The word "env" in a row stands for a path known only at run time, which an attribute
        // can't hold; null, empty and blank pass through as they are.
        var envValue = env == "env" ? EnvFolder : env;

        // Other variable names get null, so a lookup under a wrong name would make the "env" row
        // fail.
        var folder = Resolve(args, name => name == "QUILLFEN_DATA_DIR" ? envValue : null);

        var expectedFolder = expected switch
        {
            "option" => OptionFolder,
            "env" => EnvFolder,
            _ => Path.Combine(UserDataRoot, "Quillfen"),
        };
        Assert.Equal(expectedFolder, folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, OptionFolder);

        Assert.Equal(OptionFolder, Resolve(["--data-dir", relative], _ => null));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir", "--windowed")]
    public void The_option_without_a_folder_is_an_error(params string[] args)
    {
        // The lookup offers a usable folder, so this shows that a faulty option raises an error
        // instead of falling back to the variable.
        var error = Assert.Throws<ArgumentException>(() => Resolve(args, _ => EnvFolder));

        Assert.Contains("--data-dir", error.Message);
        Assert.False(Directory.Exists(EnvFolder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_an_error_naming_it()
    {
        // A file already holds this path, so a directory can't be made there.
        var file = _folder.PathOf("a-file");
        File.WriteAllText(file, "");

        var error = Assert.Throws<ArgumentException>(() => Resolve(["--data-dir", file], _ => null));

        Assert.Contains(file, error.Message);
    }

    private string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv) =>
        DataFolder.Resolve(args, getEnv, () => UserDataRoot);
}
