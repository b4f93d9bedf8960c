using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Murvellon.Scripts.Tools
{
    /// <summary>
    /// Reads and writes records (in this game: <see cref="Murvellon.DataModels.Questions.Question"/>)
    /// as XML documents whose root element is named after the record type, in no namespace.
    /// </summary>
    /// <remarks>
    /// Every document goes through an <see cref="XmlReader"/> that prohibits a DTD and has no
    /// resolver, so nothing is fetched and no entity is ever expanded: a document that carries a
    /// DOCTYPE is refused at once. (The serializer's own string and TextReader entry points would
    /// still parse a DTD, so they are never used.) Text is read as given: an encoding named in the
    /// XML declaration is not applied.
    /// </remarks>
    public static class Serializer
    {
        private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

        private static readonly XmlReaderSettings ReaderSettings = new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            CloseInput = true,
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

        public static T XmlFromString<T>(string xml)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(xml);
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
            try
            {
                return (T?)SerializerFor(typeof(T)).Deserialize(reader)
                    ?? throw new FormatException($"The {typeof(T).Name} document is empty.");
            }
            catch (InvalidOperationException e)
            {
                throw ReadError<T>(e);
            }
            catch (XmlException e)
            {
                throw ReadError<T>(e);
            }
        }

        /// <summary>Reads a document file, opened for reading only and closed again in every case.</summary>
        public static T XmlFromPath<T>(string path)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(path);
            return XmlFromString<T>(File.ReadAllText(path, Encoding.UTF8));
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
            using var text = new Utf8StringWriter();
            using (var writer = XmlWriter.Create(text, WriterSettings))
            {
                SerializerFor(typeof(T)).Serialize(writer, record);
            }

            return text.ToString();
        }

        private static XmlSerializer SerializerFor(Type type) =>
            Serializers.GetOrAdd(type, t => new XmlSerializer(t, new XmlRootAttribute(t.Name) { Namespace = string.Empty }));

        private static FormatException ReadError<T>(Exception e)
        {
            // The serializer wraps the real cause ("There is an error in XML document (3, 4).").
            var cause = e;
            while (cause.InnerException != null)
            {
                cause = cause.InnerException;
            }

            var what = cause is XmlException xml && xml.Message.Contains("DTD", StringComparison.Ordinal)
                ? "it carries a DTD (<!DOCTYPE ...>), which is refused: nothing in it is fetched or expanded"
                : cause.Message;
            var where = ReferenceEquals(cause, e) ? string.Empty : $" ({e.Message})";
            return new FormatException($"Cannot read the {typeof(T).Name} document: {what}{where}", e);
        }

        private sealed class Utf8StringWriter : StringWriter
        {
            public Utf8StringWriter()
                : base(System.Globalization.CultureInfo.InvariantCulture)
            {
            }

            public override Encoding Encoding => new UTF8Encoding(false);
        }
    }
}
