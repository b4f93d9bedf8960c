/*
 * Checks how a Question tells its kinds apart and how it handles its program and picture, each of
 * which has a plain and a compressed slot. Reading Code fills the plain slot from the compressed
 * one when needed, while CompressCodeAndBitmap goes the other way and empties the plain slots. The
 * HasPlain properties show which state the object is in without causing a decode.
 */
using Murvellon.DataModels.Questions;
using Murvellon.Tools;

namespace Murvellon.Core.Tests.Exercises
{
    public class QuestionTests
    {
        [Theory]
        [InlineData(QuestionType.InfoType, false, true, false)]
        [InlineData(QuestionType.ClassicQuestionType, true, false, false)]
        [InlineData(QuestionType.FreeCodeType, false, false, true)]
        public void The_kind_questions(QuestionType type, bool classic, bool sample, bool free)
        {
            var question = new Question { QuestionType = type };
            // Comparing all three answers as one tuple also proves that the other two kinds say
            // no.
            Assert.Equal((classic, sample, free), (question.IsClassicQuestion(), question.IsSample(), question.IsFree()));
        }

        [Fact]
        public void Reading_the_program_twice_decodes_once_and_keeps_the_plain_value()
        {
            var question = new Question { CodeCompressed = StringCompressor.CompressString("abc") };

            Assert.False(question.HasPlainCode);
            Assert.Equal("abc", question.Code);
            Assert.True(question.HasPlainCode);
            // This text is not valid base 64, so a second decode would throw; getting "abc" again
            // shows that the first result was kept.
            question.CodeCompressed = "broken, and never read again";
            Assert.Equal("abc", question.Code);
        }

        [Fact]
        public void Writing_one_slot_leaves_the_other_alone()
        {
            var question = new Question { Code = "plain", CodeCompressed = "packed" };
            // Setting Code neither clears nor refreshes the compressed slot, so the two can hold
            // different programs.
            question.Code = "other";
            Assert.Equal("packed", question.CodeCompressed);
        }

        [Fact]
        public void Compressing_moves_program_and_picture_into_their_compressed_fields()
        {
            var question = new Question { Code = "{}", ImageInBase64 = "AAAA" };

            question.CompressCodeAndBitmap();

            Assert.False(question.HasPlainCode);
            Assert.False(question.HasPlainImage);
            Assert.Equal("{}", StringCompressor.DecompressString(question.CodeCompressed!));
            Assert.Equal("AAAA", StringCompressor.DecompressString(question.ImageInBase64Compressed!));
        }

        [Fact]
        public void Compressing_without_a_picture_fails_after_the_program_step()
        {
            // ImageInBase64 is left unset, so the picture step has nothing to compress.
            var question = new Question { UniqueGuid = "q1", Code = "{}" };

            var error = Assert.Throws<InvalidOperationException>(question.CompressCodeAndBitmap);

            Assert.Contains("q1", error.Message);
            // The program was already moved when the picture step threw, so a failed call leaves
            // the question half converted.
            Assert.NotNull(question.CodeCompressed);
            Assert.False(question.HasPlainCode);
        }

        [Fact]
        public void Compressing_without_a_program_fails() =>
            Assert.Throws<InvalidOperationException>(new Question { ImageInBase64 = "AAAA" }.CompressCodeAndBitmap);
    }
}
