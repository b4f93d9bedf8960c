/*
 * XML text goes through the serializer into a question and back, and these tests fix the format on
 * both sides: defaults, accepted spellings, refusals, field order and line ends. Most feed a small
 * inline document to the string reader and inspect the question; the writing tests serialize a
 * question, look at the raw text and read it again. A program or picture may be stored plain or
 * compressed, and the compressed form is decoded when the property is first read. Failures while
 * reading a document surface as a format error, while a bad compressed program fails later, at the
 * property.
 */
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Murvellon.Tools;

namespace Murvellon.Core.Tests.Exercises
{
    public class SerializerTests
    {
        /// <summary>
        /// Serves as input in one test and as expected output in another, where the text is
        /// compared exactly. The order, xsi before xsd, therefore matters.
        /// </summary>
        private const string Declarations = "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

        [Fact]
        public void A_root_without_children_gives_every_default()
        {
            var question = Serializer.XmlFromString<Question>("<Question />");

            Assert.Null(question.UserFriendlyName);
            // Unlike the other texts checked here, this one starts as an empty string instead of
            // null, which is why the writer emits an empty Description element for a question that
            // never set it.
            Assert.Equal(string.Empty, question.Description);
            Assert.Null(question.UniqueGuid);
            Assert.Equal(QuestionType.InfoType, question.QuestionType);
            Assert.Null(question.CaptionInCategory);
            Assert.False(question.IsPremiumQuestion);
            Assert.Equal(0, question.SecretNumber);
            Assert.Equal(0, question.ImageWidth);
            Assert.Equal(0, question.ImageHeight);
            Assert.Null(question.Code);
            Assert.Null(question.ImageInBase64);
            Assert.False(question.IsGame);
            Assert.False(question.PtyhonCode);
            Assert.False(question.CanEditBitmap);
            Assert.Null(question.CodeCompressed);
            Assert.Null(question.ImageInBase64Compressed);
        }

        [Fact]
        public void Every_field_is_read_by_name_in_any_order_and_unknown_elements_are_ignored()
        {
            // The elements are deliberately not in the order the writer uses, with ImageHeight
            // first. The declaration names utf-16, which has no bearing on text that is already a
            // string. The Code element uses an interpolation hole to produce one brace, because a
            // bare brace would open a hole in this literal. Booleans appear in their numeric and
            // word forms, 1 and 0 beside true and false.
            var xml = $"""
                <?xml version="1.0" encoding="utf-16"?>
                <Question {Declarations}>
                  <ImageHeight>4</ImageHeight>
                  <UniqueGuid>lesson1-q2</UniqueGuid>
                  <Colour>red</Colour>
                  <QuestionType>ClassicQuestionType</QuestionType>
                  <UserFriendlyName>Zółw</UserFriendlyName>
                  <Description />
                  <CaptionInCategory>c</CaptionInCategory>
                  <IsPremiumQuestion>1</IsPremiumQuestion>
                  <SecretNumber>-17</SecretNumber>
                  <ImageWidth>8</ImageWidth>
                  <Code>{"{"}</Code>
                  <ImageInBase64>AAAA</ImageInBase64>
                  <IsGame>true</IsGame>
                  <PtyhonCode>0</PtyhonCode>
                  <CanEditBitmap>false</CanEditBitmap>
                </Question>
                """;

            var question = Serializer.XmlFromString<Question>(xml);

            Assert.Equal("lesson1-q2", question.UniqueGuid);
            // Goes through the question's own test of its kind, so the parsed value and that
            // helper are checked together.
            Assert.True(question.IsClassicQuestion());
            Assert.Equal("Zółw", question.UserFriendlyName);
            Assert.Equal(string.Empty, question.Description);
            Assert.Equal("c", question.CaptionInCategory);
            Assert.True(question.IsPremiumQuestion);
            Assert.Equal(-17, question.SecretNumber);
            Assert.Equal((8, 4), (question.ImageWidth, question.ImageHeight));
            Assert.Equal("{", question.Code);
            Assert.Equal("AAAA", question.ImageInBase64);
            Assert.True(question.IsGame);
            Assert.False(question.PtyhonCode);
        }

        /// <summary>
        /// The text must be the exact member name; the refusals below show that a shortened name or
        /// the number 1 is not accepted in its place.
        /// </summary>
        [Theory]
        [InlineData("InfoType", QuestionType.InfoType)]
        [InlineData("ClassicQuestionType", QuestionType.ClassicQuestionType)]
        [InlineData("FreeCodeType", QuestionType.FreeCodeType)]
        public void The_kind_is_read_by_member_name(string name, QuestionType expected) =>
            Assert.Equal(expected, Serializer.XmlFromString<Question>($"<Question><QuestionType>{name}</QuestionType></Question>").QuestionType);

        /// <summary>
        /// Each row breaks one rule. 3000000000 is above the 32-bit maximum of 2147483647, "True"
        /// fails because the capital is not a valid XML boolean, and a root in a foreign namespace
        /// is refused even though its local name is right. The second argument is a piece of the
        /// document that the message has to quote, such as the wrong kind or the wrong root name.
        /// </summary>
        [Theory]
        [InlineData("<Question><QuestionType>Classic</QuestionType></Question>", "Classic")]
        [InlineData("<Question><QuestionType>1</QuestionType></Question>", "'1'")]
        [InlineData("<Question><SecretNumber>12a</SecretNumber></Question>", "")]
        [InlineData("<Question><SecretNumber>3000000000</SecretNumber></Question>", "")]
        [InlineData("<Question><IsGame>yes</IsGame></Question>", "")]
        [InlineData("<Question><IsGame>True</IsGame></Question>", "")]
        [InlineData("<Lesson />", "Lesson")]
        [InlineData("<Question xmlns=\"urn:other\" />", "urn:other")]
        [InlineData("<Question><Code>open", "")]
        [InlineData("", "")]
        public void A_document_that_cannot_be_read_fails_with_a_format_error(string xml, string mentioned)
        {
            var error = Assert.Throws<FormatException>(() => Serializer.XmlFromString<Question>(xml));
            // The shared opening shows that number, boolean and XML syntax errors are all turned
            // into one kind of error, so callers need to catch only that.
            Assert.StartsWith("Cannot read the Question document", error.Message);
            Assert.Contains(mentioned, error.Message);
        }

        /// <summary>
        /// The rows cover nested entities, an entity that names a local file, an external
        /// definition and a bare document type. Expanded, the first would give 240 characters: b is
        /// eight times the ten characters of a, and Code uses b three times. The last row puts an
        /// XML declaration first, so refusal can't depend on the document type opening the text.
        /// </summary>
        [Theory]
        [InlineData("<!DOCTYPE Question [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><Question><Code>&b;&b;&b;</Code></Question>")]
        [InlineData("<!DOCTYPE Question [<!ENTITY secret SYSTEM \"file:///etc/passwd\">]><Question><Code>&secret;</Code></Question>")]
        [InlineData("<!DOCTYPE Question SYSTEM \"http://127.0.0.1:1/question.dtd\"><Question />")]
        [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE Question><Question />")]
        public void A_document_with_a_dtd_is_refused_at_once(string xml)
        {
            var error = Assert.Throws<FormatException>(() => Serializer.XmlFromString<Question>(xml));
            // The message must name the DTD, which shows that the document type itself was refused
            // and not something that follows it.
            Assert.Contains("DTD", error.Message);
        }

        /// <summary>
        /// Without a DTD, XML knows just its five predefined entities, so any other reference has
        /// no meaning and the message names it.
        /// </summary>
        [Fact]
        public void An_undeclared_entity_is_an_error_not_an_expansion()
        {
            var error = Assert.Throws<FormatException>(() => Serializer.XmlFromString<Question>("<Question><Code>&secret;</Code></Question>"));
            Assert.Contains("secret", error.Message);
        }

        [Fact]
        public void The_plain_program_wins_and_the_compressed_one_is_never_decoded()
        {
            // The exclamation mark is outside the base64 alphabet, so an attempt to decode this
            // text would fail instead of going unnoticed.
            var question = Serializer.XmlFromString<Question>("<Question><Code>plain</Code><CodeCompressed>not base64 at all!</CodeCompressed></Question>");
            Assert.Equal("plain", question.Code);
        }

        [Fact]
        public void An_empty_plain_program_wins_over_a_compressed_one()
        {
            // A valid compressed program is used here, so a wrong choice would show up as
            // "compressed" and not as an exception. The presence of the Code element decides, not
            // whether it holds any text.
            var compressed = StringCompressor.CompressString("compressed");
            var question = Serializer.XmlFromString<Question>($"<Question><Code /><CodeCompressed>{compressed}</CodeCompressed></Question>");
            Assert.Equal(string.Empty, question.Code);
        }

        [Fact]
        public void A_compressed_program_and_picture_are_decoded_when_read()
        {
            // The sample has line breaks and Polish letters, so both the line ends and the
            // character encoding have to survive compression.
            var xml = $"<Question><CodeCompressed>{StringCompressor.CompressString("{\r\nłódź\r\n}")}</CodeCompressed>" +
                      $"<ImageInBase64Compressed>{StringCompressor.CompressString("AQID")}</ImageInBase64Compressed></Question>";

            var question = Serializer.XmlFromString<Question>(xml);

            Assert.Equal("{\r\nłódź\r\n}", question.Code);
            Assert.Equal("AQID", question.ImageInBase64);
        }

        [Fact]
        public void A_bad_compressed_program_fails_when_first_read_not_when_the_document_is_read()
        {
            var question = Serializer.XmlFromString<Question>("<Question><CodeCompressed>AAAAAAAA</CodeCompressed></Question>");
            // Reading the document above must succeed, since decoding waits for this property.
            // ThrowsAny also accepts derived exception types, so the test does not tie the failure
            // to one class.
            Assert.ThrowsAny<Exception>(() => question.Code);
        }

        [Fact]
        public void Writing_leaves_out_absent_texts_keeps_field_order_and_reads_back()
        {
            // The line ends in Code are CRLF on purpose. An XML reader that normalises line ends
            // would hand back LF, so the comparison after reading proves that the carriage returns
            // survive.
            var question = new Question
            {
                UniqueGuid = "q-7",
                QuestionType = QuestionType.FreeCodeType,
                SecretNumber = 3,
                ImageWidth = 2,
                ImageHeight = 1,
                Code = "{\r\n  x\r\n}\r\n",
                ImageInBase64 = "AAAA",
            };

            var xml = Serializer.ObjectToXml(question);

            // Pins the exact layout: utf-8 in the declaration, CRLF between lines and two spaces
            // of indentation. The texts left null are absent, while Description, empty by default,
            // is written as an empty element.
            Assert.StartsWith($"<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<Question {Declarations}>\r\n  <Description />\r\n  <UniqueGuid>q-7</UniqueGuid>\r\n  <QuestionType>FreeCodeType</QuestionType>\r\n", xml);
            Assert.DoesNotContain("UserFriendlyName", xml);
            Assert.DoesNotContain("Compressed", xml);
            var names = new[] { "<Description", "<UniqueGuid", "<QuestionType", "<IsPremiumQuestion", "<SecretNumber", "<ImageWidth", "<ImageHeight", "<Code>", "<ImageInBase64>", "<IsGame", "<PtyhonCode", "<CanEditBitmap" };
            // Sorting the names by position must leave them as listed. A name missing from the
            // text has position -1 and would jump to the front, so this also catches a lost field:
            // without ImageWidth, that name would come before Description.
            Assert.Equal(names.OrderBy(name => xml.IndexOf(name, StringComparison.Ordinal)), names);

            var back = Serializer.XmlFromString<Question>(xml);
            Assert.Equal(question.Code, back.Code);
            Assert.Equal(question.ImageInBase64, back.ImageInBase64);
            Assert.Equal((question.UniqueGuid, question.QuestionType, question.SecretNumber), (back.UniqueGuid, back.QuestionType, back.SecretNumber));
        }

        [Fact]
        public void A_compressed_exercise_is_written_without_its_plain_fields_and_reads_back_the_same()
        {
            var question = new Question { UniqueGuid = "q", Code = "{\r\nżaba\r\n}\r\n", ImageInBase64 = "AQIDBA==" };
            // Has to run before writing, because it is what moves the program and picture into
            // their compressed fields.
            question.CompressCodeAndBitmap();

            var xml = Serializer.ObjectToXml(question);
            var back = Serializer.XmlFromString<Question>(xml);

            // The closing bracket is part of the search, since "<Code" alone would also match the
            // compressed element.
            Assert.DoesNotContain("<Code>", xml);
            Assert.DoesNotContain("<ImageInBase64>", xml);
            Assert.Equal("{\r\nżaba\r\n}\r\n", back.Code);
            Assert.Equal("AQIDBA==", back.ImageInBase64);
        }

        [Fact]
        public void Pictures_to_judge_a_starting_program_and_guesses_round_trip_and_a_plain_exercise_writes_none()
        {
            var question = new Question
            {
                UniqueGuid = "q",
                Code = "{}",
                ImageInBase64 = "AAAA",
                MoreImagesInBase64 = ["AQID", "BAUG"],
                StartingCode = "{\r\n}\r\n",
                GuessImagesInBase64 = ["BwgJ"],
            };

            var xml = Serializer.ObjectToXml(question);
            var back = Serializer.XmlFromString<Question>(xml);

            // The main picture comes first, followed by the further ones in their stored order.
            Assert.Equal(["AAAA", "AQID", "BAUG"], back.AllImagesInBase64());
            Assert.Equal("{\r\n}\r\n", back.StartingCode);
            Assert.Equal(["BwgJ"], back.GuessImagesInBase64);
            // A starting program is not enough. The kind was never set, so it is still InfoType,
            // and the answer turns to true once the same question becomes a classic one.
            Assert.False(back.IsFixQuestion());
            back.QuestionType = QuestionType.ClassicQuestionType;
            Assert.True(back.IsFixQuestion());

            // None of the three optional members is set here, so their elements must be missing
            // altogether and not written empty.
            var plain = Serializer.ObjectToXml(new Question { UniqueGuid = "p", Code = "{}", ImageInBase64 = "AAAA" });
            Assert.DoesNotContain("MoreImages", plain);
            Assert.DoesNotContain("StartingCode", plain);
            Assert.DoesNotContain("GuessImages", plain);
        }

        [Fact]
        public void A_list_of_pictures_skips_foreign_children_and_an_empty_list_reads_as_none()
        {
            var question = Serializer.XmlFromString<Question>(
                "<Question><MoreImagesInBase64><string>AQID</string><note>x</note><string>BAUG</string></MoreImagesInBase64>" +
                "<GuessImagesInBase64 /></Question>");

            // The note between the two strings is dropped without disturbing their order.
            Assert.Equal(["AQID", "BAUG"], question.MoreImagesInBase64);
            // Assert.Empty rejects null, so an empty element must give an empty collection that
            // callers can loop over.
            Assert.Empty(question.GuessImagesInBase64);
        }

        [Fact]
        public void A_file_is_read_and_closed_again_even_when_it_cannot_be_read()
        {
            var file = Path.Combine(Path.GetTempPath(), $"murvellon-question-{Guid.NewGuid():N}.xml");
            try
            {
                File.WriteAllText(file, "<Question><IsGame>maybe</IsGame></Question>");
                // A reader left open by this failure could block the second write to the same path
                // on systems that lock open files, so that write doubles as the check that the
                // file was closed.
                Assert.Throws<FormatException>(() => Serializer.XmlFromPath<Question>(file));
                // WriteAllText writes UTF-8, so the leading character becomes a byte order mark
                // while the declaration claims utf-16. The letter comes back right only if the
                // actual bytes decide the encoding and not the declaration.
                File.WriteAllText(file, "\uFEFF<?xml version=\"1.0\" encoding=\"utf-16\"?><Question><UniqueGuid>ą</UniqueGuid></Question>");
                Assert.Equal("ą", Serializer.XmlFromPath<Question>(file).UniqueGuid);
            }
            finally
            {
                // Deleting a missing file is not an error, so the clean-up also works if the first
                // write failed.
                File.Delete(file);
            }
        }
    }
}
