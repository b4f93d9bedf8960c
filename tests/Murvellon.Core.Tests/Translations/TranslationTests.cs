using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Tools.TranslationsManager.TSVMenager;

namespace Murvellon.Core.Tests.Translations
{
    public class TSVImporterTests
    {
        private const string Table = "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\nonlyPolish\tTylko\r\nemptyPolish\t\tEnglish\r\nmultiline\tdwie\nlinie \tzwei\r\nlesson\tDruga\tSecond\r\n";

        [Theory]
        [InlineData("lesson", "PL", "Lekcja")]
        [InlineData("lesson", "EN", "Lesson")]
        [InlineData("lesson", "DE", "Lesson")]
        [InlineData("missing", "PL", "NULL!")]
        [InlineData("Lesson", "EN", "NULL!")]
        [InlineData("onlyPolish", "EN", "NULL!!!")]
        [InlineData("onlyPolish", "PL", "Tylko")]
        [InlineData("emptyPolish", "PL", "")]
        [InlineData("emptyPolish", "EN", "English")]
        [InlineData("multiline", "PL", "dwie\nlinie ")]
        [InlineData("", "PL", "NULL!!!")]
        public void LookUps(string key, string language, string expected) =>
            Assert.Equal(expected, new TSVImporter(Table).GetTranslation(key, language));

        [Fact]
        public void ColumnOrderDoesNotMatterAndTheFirstColumnOfALanguageWins()
        {
            var table = new TSVImporter("key\tEN\tPL\tEN\r\nsample\tSample\tPrzykład\tignored");

            Assert.Equal(["EN", "PL", "EN"], table.LanguagesKeys);
            Assert.Equal("Przykład", table.GetTranslation("sample", "PL"));
            Assert.Equal("Sample", table.GetTranslation("sample", "EN"));
        }

        [Fact]
        public void LineFeedsAloneMakeOneRowWithoutEntries()
        {
            var table = new TSVImporter("ID\tPL\tEN\nlesson\tLekcja\tLesson\n");
            Assert.Empty(table.Tags);
            Assert.Equal("NULL!", table.GetTranslation("lesson", "PL"));
        }

        [Fact]
        public void TheLineFeedAfterACarriageReturnIsDroppedFromTheKeyOnly()
        {
            var table = new TSVImporter("ID\tPL\r\nkey\ttext\r\n");

            Assert.Equal(["key", ""], table.Tags.Select(tag => tag.TagName));
            Assert.Empty(table.Tags[1].Items);
        }

        [Fact]
        public void ARowWithMoreCellsThanTheHeaderShowsItsKeyAndTheOtherRowsStillRead()
        {
            var table = new TSVImporter("ID\tPL\tEN\r\nok\ta\tb\r\n\nwide\ta\tb\tc\r\nafter\tx\ty");

            Assert.Equal("wide", table.GetTranslation("wide", "PL"));
            Assert.Equal("wide", table.GetTranslation("wide", "EN"));
            Assert.Equal(("a", "b", "y"), (table.GetTranslation("ok", "PL"), table.GetTranslation("ok", "EN"), table.GetTranslation("after", "EN")));
            var broken = Assert.Single(table.BrokenRows);
            Assert.Contains("row 3", broken);
            Assert.Contains("\"wide\"", broken);
        }

        [Fact]
        public void TheWriterRoundTripsThroughTheReader()
        {
            var rows = new[]
            {
                new TranslationRow("lesson", ["Lekcja", "Lesson"]),
                new TranslationRow("accolade1", ["Świetnie!", "Great!"]),
                new TranslationRow("two_lines", ["raz\ndwa", " spaced "]),
                new TranslationRow("empty", ["", ""]),
                new TranslationRow("only_pl", ["tylko"]),
            };

            var text = TranslationTableWriter.Write(["PL", "EN"], rows);
            var table = new TSVImporter(text);

            Assert.StartsWith("ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n", text);
            Assert.Equal(["PL", "EN"], table.LanguagesKeys);
            foreach (var row in rows)
            {
                var tag = table.Tags.Single(entry => entry.TagName == row.Key);
                Assert.Equal(row.Texts, tag.Items.Select(item => item.Value));
                Assert.Equal(new[] { "PL", "EN" }.Take(row.Texts.Count), tag.Items.Select(item => item.LanguageKey));
            }
        }

        [Theory]
        [InlineData("ta\tb", "x")]
        [InlineData("line\nkey", "x")]
        [InlineData("", "x")]
        [InlineData("key", "carriage\rreturn")]
        [InlineData("key", "tab\there")]
        public void TheWriterRefusesWhatTheTableCannotCarry(string key, string text) =>
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new TranslationRow(key, [text])]));

        [Fact]
        public void TheWriterRefusesRepeatedKeysLanguagesAndExtraTexts()
        {
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new("a", ["1"]), new("a", ["2"])]));
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL", "PL"], []));
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new("a", ["1", "2"])]));
        }
    }

    [Collection(DeviceHolderCollection.Name)]
    public sealed class TranslationsManagerTests : IDisposable
    {
        private readonly DeviceScope device = new();

        public TranslationsManagerTests()
        {
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n");
            device.AddResource("Languagepack/categories_translation.txt", "ID\tEN\tPL\r\nLesson01\tFirst steps\tPierwsze kroki\r\n");
            device.AddResource("Languagepack/questions_translation.txt", "ID\tPL\tEN\r\nq-1\tNarysuj\tDraw\r\n");
        }

        public void Dispose() => device.Dispose();

        [Theory]
        [InlineData("PL", "Lekcja", "Pierwsze kroki", "Narysuj")]
        [InlineData("EN", "Lesson", "First steps", "Draw")]
        public void EachTableIsLookedUpInTheDeviceLanguage(string language, string ui, string category, string question)
        {
            Device.LanguageOverride = language;

            Assert.Equal(language, TranslationsManager.checkSystemLanguage());
            Assert.Equal(ui, TranslationsManager.TranslateUIID("lesson"));
            Assert.Equal(category, TranslationsManager.TranslateCategoryID("Lesson01"));
            Assert.Equal(question, TranslationsManager.TranslateQuestionID("q-1"));
            Assert.Equal("NULL!", TranslationsManager.TranslateQuestionID("q-2"));
        }

        [Fact]
        public void ALoadedTableIsKeptAndTheLanguageIsAskedAtEveryLookUp()
        {
            Device.LanguageOverride = "PL";
            Assert.Equal("Lekcja", TranslationsManager.TranslateUIID("lesson"));
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tzmienione\tchanged\r\n");

            Device.LanguageOverride = "EN";

            Assert.Equal("Lesson", TranslationsManager.TranslateUIID("lesson"));
            Assert.NotNull(TranslationsManager.UITranslation);
            Assert.Null(TranslationsManager.questionTranslation);
        }

        [Fact]
        public void ABrokenRowIsLoggedAndShowsItsKeyWhileTheRestOfTheTableIsUsed()
        {
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\tExtra\r\nquestion\tZadanie\tPuzzle\r\n");
            Device.LanguageOverride = "EN";

            Assert.Equal("lesson", TranslationsManager.TranslateUIID("lesson"));
            Assert.Equal("Puzzle", TranslationsManager.TranslateUIID("question"));
            var line = Assert.Single(device.Log.Lines, line => line.Contains("translation table", StringComparison.Ordinal));
            Assert.StartsWith("ERROR The translation table Languagepack/userInterface_translation has a broken row 2", line);
        }

        [Fact]
        public void AMissingTableIsLoggedFailsTheLookUpAndIsTriedAgain()
        {
            File.Delete(Path.Combine(device.ResourcesFolder, "Languagepack/userInterface_translation.txt"));
            Assert.ThrowsAny<IOException>(() => TranslationsManager.TranslateUIID("lesson"));
            Assert.Null(TranslationsManager.UITranslation);
            Assert.Contains(device.Log.Lines, line => line.StartsWith("ERROR The translation table Languagepack/userInterface_translation cannot be loaded", StringComparison.Ordinal));

            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n");
            Device.LanguageOverride = "EN";
            Assert.Equal("Lesson", TranslationsManager.TranslateUIID("lesson"));
        }

        [Fact]
        public void ATableWithoutEntriesIsUsedButLogged()
        {
            device.AddResource("Languagepack/categories_translation.txt", "ID\tPL\tEN\nLesson01\tPierwsze\tFirst\n");

            Assert.Equal("NULL!", TranslationsManager.TranslateCategoryID("Lesson01"));
            Assert.Contains(device.Log.Lines, line => line.StartsWith("WARN The translation table Languagepack/categories_translation has no entries", StringComparison.Ordinal));
        }

        [Fact]
        public void AMissingTableIsLoggedAndFailsTheLookUp()
        {
            File.Delete(Path.Combine(device.ResourcesFolder, "Languagepack", "questions_translation.txt"));

            Assert.Throws<FileNotFoundException>(() => TranslationsManager.TranslateQuestionID("q-1"));
            Assert.Contains(device.Log.Lines, line => line.Contains("questions_translation"));
        }
    }
}
