/*
 * Checks that ProgressStore.Open takes what usable progress a JSON file holds and adds a note only
 * when the file as a whole cannot be read. xUnit creates a new instance for each case, so every
 * case has its own temporary folder and an empty notes list.
 */
using System.Text;
using PerlaStories.Desktop.Settings;

namespace PerlaStories.Tests.Desktop.Settings;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("perla-progress-").FullName;
    private readonly List<string> notes = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Progress files as a player's editor may leave them: what is read, and whether a line says it was not.
    [Theory]
    [InlineData("{\"version\":1,\"lessonLearnt\":true,\"completed\":[\"dating\"]}", true, "dating", false)]
    [InlineData("\uFEFF{\"version\":1,\"lessonLearnt\":true,\"completed\":[\"office\"]}", true, "office", false)]
    [InlineData("{\"lessonLearnt\":false,\"completed\":[\"dating\",7,\"\",\"office\"]}", false, "dating,office", false)]
    [InlineData("{\"lessonLearnt\":\"yes\",\"completed\":\"dating\",\"later\":{\"a\":1}}", false, "", false)]
    [InlineData("[true]", false, "", true)]
    [InlineData("{\"lessonLearnt\":tru", false, "", true)]
    public void A_file_as_found_is_read_as_far_as_it_holds_progress(string text, bool learnt, string completed, bool noted)
    {
        string path = Path.Combine(folder, ProgressStore.FileName);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

        ProgressStore store = ProgressStore.Open(path, notes.Add, keep: false);

        Assert.Equal(learnt, store.Progress.LessonLearnt);
        // Entries that are not usable names are skipped one by one: "dating", 7, "" and "office"
        // leave "dating,office".
        Assert.Equal(completed, string.Join(",", store.Progress.Completed));
        // Values of the wrong type stay silent; a root that is not an object, or JSON that breaks
        // off, is noted.
        Assert.Equal(noted, notes.Count > 0);
    }
}
