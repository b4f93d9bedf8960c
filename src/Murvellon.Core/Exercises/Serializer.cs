using System.Globalization;
using System.Text;
using System.Xml;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;

namespace Murvellon.Scripts.Tools
{
    /// <summary>
    /// Reads and writes exercise documents: XML whose root element is <c>Question</c> in no namespace, with one
    /// child element per field of <see cref="Question"/>. The only record type this game reads or writes is
    /// <see cref="Question"/>; any other type is refused with <see cref="NotSupportedException"/>.
    /// </summary>
    /// <remarks>
    /// Documents are read with an <see cref="XmlReader"/> directly, field by field (no reflection, so trimmed and
    /// ahead-of-time compiled builds read them alike). The reader prohibits a DTD and has no resolver, so nothing is
    /// fetched and no entity is ever expanded: a document that carries a DOCTYPE is refused at once. Text is read as
    /// given: an encoding named in the XML declaration is not applied. A document longer than
    /// <see cref="MaxDocumentCharacters"/> is refused while it is read.
    /// </remarks>
    public static class Serializer
    {
        /// <summary>
        /// The longest document accepted, in characters. The largest picture an exercise may have
        /// (<see cref="Murvellon.DataModels.Code.CodeInputOutput.IOImage.MaxSide"/> cells square) and a long
        /// program fit many times over.
        /// </summary>
        public const long MaxDocumentCharacters = 4 * 1024 * 1024;

        private const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
        private const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

        /// <summary>The element of one picture in a list of pictures, as serialisers write a list of texts.</summary>
        private const string PictureElement = "string";

        private static readonly XmlReaderSettings ReaderSettings = new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            CloseInput = true,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxDocumentCharacters,
        };

        private static readonly XmlWriterSettings WriterSettings = new()
        {
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\r\n",
            // A carriage return in a value is written as &#xD;: a reader turns raw CR LF into LF, and
            // the program text must come back exactly as it went in.
            NewLineHandling = NewLineHandling.Entitize,
            Encoding = new UTF8Encoding(false),
        };

        /// <summary>
        /// Reads a document held as text. Child elements are matched by name (letter case matters); unknown elements
        /// are skipped; a field whose element is missing keeps its default; when an element comes twice the last wins.
        /// </summary>
        /// <exception cref="FormatException">
        /// The text is not well-formed XML, carries a DTD, is too long, its root is not <c>Question</c> in no
        /// namespace, or an integer, a boolean or the kind cannot be read. The message begins with
        /// "Cannot read the Question document".
        /// </exception>
        public static T XmlFromString<T>(string xml)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(xml);
            RequireQuestion<T>();
            try
            {
                using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
                return (T)(object)ReadQuestion(reader);
            }
            catch (XmlException e)
            {
                throw ReadError(e.Message.Contains("DTD", StringComparison.Ordinal)
                    ? "it carries a DTD (<!DOCTYPE ...>), which is refused: nothing in it is fetched or expanded"
                    : e.Message, e);
            }
        }

        /// <summary>
        /// Reads a document file, opened for reading only and closed again in every case. A file longer than
        /// <see cref="MaxDocumentCharacters"/> is refused before it is read whole.
        /// </summary>
        /// <exception cref="FormatException">As <see cref="XmlFromString{T}"/>, and for a file that is too long.</exception>
        /// <exception cref="IOException">The file cannot be read.</exception>
        public static T XmlFromPath<T>(string path)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(path);
            return XmlFromString<T>(ReadDocumentFile(path));
        }

        /// <summary>The text of a document file of at most <see cref="MaxDocumentCharacters"/> characters.</summary>
        /// <exception cref="FormatException">The file is longer.</exception>
        /// <exception cref="IOException">The file cannot be read.</exception>
        public static string ReadDocumentFile(string path)
        {
            try
            {
                return BoundedText.ReadFile(path, MaxDocumentCharacters);
            }
            catch (TextTooLongException e)
            {
                throw ReadError(e.Message, e);
            }
        }

        /// <summary>
        /// Writes the record as a document: an XML declaration, the root element with the XML Schema
        /// namespace declarations, one child element per field in field order, absent texts left out,
        /// two spaces of indentation, CR LF line ends.
        /// </summary>
        public static string ObjectToXml<T>(T record)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(record);
            RequireQuestion<T>();
            var question = (Question)(object)record;
            using var text = new Utf8StringWriter();
            using (var writer = XmlWriter.Create(text, WriterSettings))
            {
                writer.WriteStartDocument();
                writer.WriteStartElement(nameof(Question), string.Empty);
                writer.WriteAttributeString("xmlns", "xsi", null, XsiNamespace);
                writer.WriteAttributeString("xmlns", "xsd", null, XsdNamespace);
                Text(writer, nameof(Question.UserFriendlyName), question.UserFriendlyName);
                Text(writer, nameof(Question.Description), question.Description);
                Text(writer, nameof(Question.UniqueGuid), question.UniqueGuid);
                writer.WriteElementString(nameof(Question.QuestionType), question.QuestionType.ToString());
                Text(writer, nameof(Question.CaptionInCategory), question.CaptionInCategory);
                Flag(writer, nameof(Question.IsPremiumQuestion), question.IsPremiumQuestion);
                Number(writer, nameof(Question.SecretNumber), question.SecretNumber);
                Number(writer, nameof(Question.ImageWidth), question.ImageWidth);
                Number(writer, nameof(Question.ImageHeight), question.ImageHeight);
                if (question.HasPlainCode)
                {
                    Text(writer, nameof(Question.Code), question.Code);
                }

                if (question.HasPlainImage)
                {
                    Text(writer, nameof(Question.ImageInBase64), question.ImageInBase64);
                }

                Flag(writer, nameof(Question.IsGame), question.IsGame);
                Flag(writer, nameof(Question.PtyhonCode), question.PtyhonCode);
                Flag(writer, nameof(Question.CanEditBitmap), question.CanEditBitmap);
                Text(writer, nameof(Question.CodeCompressed), question.CodeCompressed);
                Text(writer, nameof(Question.ImageInBase64Compressed), question.ImageInBase64Compressed);
                Pictures(writer, nameof(Question.MoreImagesInBase64), question.MoreImagesInBase64);
                Text(writer, nameof(Question.StartingCode), question.StartingCode);
                Pictures(writer, nameof(Question.GuessImagesInBase64), question.GuessImagesInBase64);
                writer.WriteEndElement();
            }

            return text.ToString();
        }

        private static void RequireQuestion<T>()
        {
            if (typeof(T) != typeof(Question))
            {
                throw new NotSupportedException($"Only {nameof(Question)} documents are read and written, not {typeof(T).Name}.");
            }
        }

        private static Question ReadQuestion(XmlReader reader)
        {
            if (reader.MoveToContent() != XmlNodeType.Element)
            {
                throw ReadError("it has no root element.");
            }

            if (reader.LocalName != nameof(Question) || reader.NamespaceURI.Length != 0)
            {
                var space = reader.NamespaceURI.Length == 0 ? "no namespace" : $"namespace '{reader.NamespaceURI}'";
                throw ReadError($"its root element is <{reader.LocalName}> in {space}, not <{nameof(Question)}> in no namespace.");
            }

            var question = new Question();
            if (reader.IsEmptyElement)
            {
                reader.Read();
            }
            else
            {
                reader.ReadStartElement();
                while (reader.MoveToContent() != XmlNodeType.EndElement)
                {
                    if (reader.NodeType != XmlNodeType.Element)
                    {
                        // Text beside the fields belongs to no field.
                        if (!reader.Read())
                        {
                            throw ReadError("it ends inside the root element.");
                        }
                    }
                    else if (reader.NamespaceURI.Length != 0 || !ReadField(reader, question))
                    {
                        reader.Skip();
                    }
                }

                reader.ReadEndElement();
            }

            // Anything but comments, white space and processing instructions after the root is refused by the reader.
            while (reader.Read())
            {
            }

            return question;
        }

        /// <summary>Reads the element the reader stands on into its field; false for a name that is no field.</summary>
        private static bool ReadField(XmlReader reader, Question question)
        {
            var name = reader.LocalName;
            switch (name)
            {
                case nameof(Question.UserFriendlyName): question.UserFriendlyName = reader.ReadElementContentAsString(); break;
                case nameof(Question.Description): question.Description = reader.ReadElementContentAsString(); break;
                case nameof(Question.UniqueGuid): question.UniqueGuid = reader.ReadElementContentAsString(); break;
                case nameof(Question.QuestionType): question.QuestionType = Kind(reader.ReadElementContentAsString()); break;
                case nameof(Question.CaptionInCategory): question.CaptionInCategory = reader.ReadElementContentAsString(); break;
                case nameof(Question.IsPremiumQuestion): question.IsPremiumQuestion = Flag(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.SecretNumber): question.SecretNumber = Number(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.ImageWidth): question.ImageWidth = Number(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.ImageHeight): question.ImageHeight = Number(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.Code): question.Code = reader.ReadElementContentAsString(); break;
                case nameof(Question.ImageInBase64): question.ImageInBase64 = reader.ReadElementContentAsString(); break;
                case nameof(Question.IsGame): question.IsGame = Flag(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.PtyhonCode): question.PtyhonCode = Flag(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.CanEditBitmap): question.CanEditBitmap = Flag(name, reader.ReadElementContentAsString()); break;
                case nameof(Question.CodeCompressed): question.CodeCompressed = reader.ReadElementContentAsString(); break;
                case nameof(Question.ImageInBase64Compressed): question.ImageInBase64Compressed = reader.ReadElementContentAsString(); break;
                case nameof(Question.MoreImagesInBase64): question.MoreImagesInBase64 = Pictures(reader); break;
                case nameof(Question.StartingCode): question.StartingCode = reader.ReadElementContentAsString(); break;
                case nameof(Question.GuessImagesInBase64): question.GuessImagesInBase64 = Pictures(reader); break;
                default: return false;
            }

            return true;
        }

        /// <summary>The kind by its exact member name; a number or any other spelling is refused.</summary>
        private static QuestionType Kind(string text) => text switch
        {
            nameof(QuestionType.InfoType) => QuestionType.InfoType,
            nameof(QuestionType.ClassicQuestionType) => QuestionType.ClassicQuestionType,
            nameof(QuestionType.FreeCodeType) => QuestionType.FreeCodeType,
            _ => throw ReadError($"'{text}' is not a valid value for {nameof(QuestionType)}: expected InfoType, ClassicQuestionType or FreeCodeType."),
        };

        /// <summary>"true", "false", "1" or "0" (XML Schema booleans, white space around them allowed).</summary>
        private static bool Flag(string name, string text)
        {
            try
            {
                return XmlConvert.ToBoolean(text);
            }
            catch (FormatException e)
            {
                throw ReadError($"<{name}> holds '{text}', which is not true, false, 1 or 0.", e);
            }
        }

        /// <summary>A decimal signed 32-bit integer.</summary>
        private static int Number(string name, string text)
        {
            try
            {
                return XmlConvert.ToInt32(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw ReadError($"<{name}> holds '{text}', which is not a whole number from {int.MinValue} to {int.MaxValue}.", e);
            }
        }

        private static void Text(XmlWriter writer, string name, string? value)
        {
            if (value != null)
            {
                writer.WriteElementString(name, value);
            }
        }

        /// <summary>A list of pictures: one <c>string</c> element per picture, left out when the list is empty.</summary>
        private static void Pictures(XmlWriter writer, string name, List<string> pictures)
        {
            if (pictures.Count == 0)
            {
                return;
            }

            writer.WriteStartElement(name);
            foreach (var picture in pictures)
            {
                writer.WriteElementString(PictureElement, picture);
            }

            writer.WriteEndElement();
        }

        /// <summary>Reads a list of pictures: every <c>string</c> child in order; other children are skipped.</summary>
        private static List<string> Pictures(XmlReader reader)
        {
            var pictures = new List<string>();
            if (reader.IsEmptyElement)
            {
                reader.Read();
                return pictures;
            }

            reader.ReadStartElement();
            while (reader.MoveToContent() != XmlNodeType.EndElement)
            {
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == PictureElement && reader.NamespaceURI.Length == 0)
                {
                    pictures.Add(reader.ReadElementContentAsString());
                }
                else if (reader.NodeType == XmlNodeType.Element)
                {
                    reader.Skip();
                }
                else if (!reader.Read())
                {
                    throw ReadError("it ends inside a list of pictures.");
                }
            }

            reader.ReadEndElement();
            return pictures;
        }

        private static void Flag(XmlWriter writer, string name, bool value) => writer.WriteElementString(name, XmlConvert.ToString(value));

        private static void Number(XmlWriter writer, string name, int value) => writer.WriteElementString(name, value.ToString(CultureInfo.InvariantCulture));

        private static FormatException ReadError(string what, Exception? cause = null) =>
            new($"Cannot read the {nameof(Question)} document: {what}", cause);

        private sealed class Utf8StringWriter : StringWriter
        {
            public Utf8StringWriter()
                : base(CultureInfo.InvariantCulture)
            {
            }

            public override Encoding Encoding => new UTF8Encoding(false);
        }
    }
}
