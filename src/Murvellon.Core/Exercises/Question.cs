using Murvellon.Tools;

namespace Murvellon.DataModels.Questions
{
    /// <summary>
    /// The kind of an exercise. The member names are written in the documents and the numbers are fixed.
    /// </summary>
    public enum QuestionType
    {
        /// <summary>
        /// An example (0): listed under "sample" with the information picture, opened with its reference program, never
        /// counted towards progress.
        /// </summary>
        InfoType = 0,
        /// <summary>
        /// A puzzle (1): the child rebuilds the reference program from its parts; the only kind that counts towards
        /// progress.
        /// </summary>
        ClassicQuestionType = 1,
        /// <summary>
        /// A free exercise (2): listed under "sample" with the done or not-done picture, opened with its reference
        /// program, never counted towards progress.
        /// </summary>
        FreeCodeType = 2,
    }

    /// <summary>
    /// One exercise as read from its document. <see cref="Code"/> and <see cref="ImageInBase64"/>
    /// read the plain value when one is held, else decode the compressed value once and keep it.
    /// The writer puts the document's elements in the order of the properties below.
    /// </summary>
    public sealed class Question
    {
        private string? code;
        private string? imageInBase64;

        /// <summary>
        /// A name for people reading the document; the game does not use it. Null when the document lacks it.
        /// </summary>
        public string? UserFriendlyName { get; set; }

        /// <summary>
        /// A description for people reading the document; the game does not use it (the child sees the translated text
        /// under <see cref="UniqueGuid"/>). Empty when the document lacks it.
        /// </summary>
        public string? Description { get; set; } = string.Empty;

        /// <summary>
        /// The exercise's identity: the key of the child's stored program and points and of its translated texts; two
        /// exercises with equal texts are the same exercise. Null when the document lacks it.
        /// </summary>
        public string? UniqueGuid { get; set; }

        /// <summary>The kind; <see cref="QuestionType.InfoType"/> when the document lacks it.</summary>
        public QuestionType QuestionType { get; set; } = QuestionType.InfoType;

        /// <summary>Carried from the document, not used by the game; null when absent.</summary>
        public string? CaptionInCategory { get; set; }

        /// <summary>Carried from the document, not used by the game; false when absent.</summary>
        public bool IsPremiumQuestion { get; set; }

        /// <summary>Carried from the document, not used by the game; 0 when absent.</summary>
        public int SecretNumber { get; set; }

        /// <summary>The width of the starting picture in pixels; 0 when the document lacks it.</summary>
        public int ImageWidth { get; set; }

        /// <summary>The height of the starting picture in pixels; 0 when the document lacks it.</summary>
        public int ImageHeight { get; set; }

        /// <summary>
        /// The reference program in the program text format: the plain value when held, else
        /// <see cref="CodeCompressed"/> decoded at the first read and kept; null when there is neither. Setting it sets
        /// the plain value only.
        /// </summary>
        /// <exception cref="FormatException">The compressed value is not Base64.</exception>
        /// <exception cref="InvalidDataException">The compressed value is damaged.</exception>
        public string? Code
        {
            get
            {
                if (code == null && CodeCompressed != null)
                {
                    code = StringCompressor.DecompressString(CodeCompressed);
                }

                return code;
            }
            set => code = value;
        }

        /// <summary>
        /// The starting picture as Base64 pixel text: the plain value when held, else
        /// <see cref="ImageInBase64Compressed"/> decoded at the first read and kept; null when there is neither.
        /// Setting it sets the plain value only.
        /// </summary>
        /// <exception cref="FormatException">The compressed value is not Base64.</exception>
        /// <exception cref="InvalidDataException">The compressed value is damaged.</exception>
        public string? ImageInBase64
        {
            get
            {
                if (imageInBase64 == null && ImageInBase64Compressed != null)
                {
                    imageInBase64 = StringCompressor.DecompressString(ImageInBase64Compressed);
                }

                return imageInBase64;
            }
            set => imageInBase64 = value;
        }

        /// <summary>Carried from the document, not used by the game; false when absent.</summary>
        public bool IsGame { get; set; }

        /// <summary>
        /// Carried from the document (the name is spelt as the documents spell it), not used by the game; false when
        /// absent.
        /// </summary>
        public bool PtyhonCode { get; set; }

        /// <summary>Carried from the document, not used by the game; false when absent.</summary>
        public bool CanEditBitmap { get; set; }

        /// <summary>
        /// The reference program in the compressed string form (<see cref="StringCompressor"/>); null when absent.
        /// Setting it does not clear the plain value.
        /// </summary>
        public string? CodeCompressed { get; set; }

        /// <summary>
        /// The starting picture's Base64 pixel text in the compressed string form; null when absent. Setting it does
        /// not clear the plain value.
        /// </summary>
        public string? ImageInBase64Compressed { get; set; }

        /// <summary>
        /// More starting pictures of a puzzle that one program must solve on every picture: each a Base64 pixel text of
        /// the same <see cref="ImageWidth"/> and <see cref="ImageHeight"/> as <see cref="ImageInBase64"/>, judged after
        /// it in this order. Empty when the document has none (then the exercise has one picture, as always).
        /// </summary>
        public List<string> MoreImagesInBase64 { get; set; } = [];

        /// <summary>
        /// The program the child starts with, in the program text format, for a puzzle whose program is given
        /// assembled with one mistake to find and mend; null when the document lacks it (then the child starts with the
        /// reference program's blocks taken apart).
        /// </summary>
        public string? StartingCode { get; set; }

        /// <summary>
        /// Wrong answers of an example that asks the child to guess, before it runs, which picture its program draws:
        /// Base64 pixel texts of finished pictures of the exercise's size. The right answer is the picture the reference
        /// program draws. Empty when the example asks nothing.
        /// </summary>
        public List<string> GuessImagesInBase64 { get; set; } = [];

        /// <summary>Every starting picture in judging order: <see cref="ImageInBase64"/>, then <see cref="MoreImagesInBase64"/>.</summary>
        public IReadOnlyList<string> AllImagesInBase64()
        {
            var first = ImageInBase64;
            var all = new List<string>(1 + MoreImagesInBase64.Count);
            if (first != null)
            {
                all.Add(first);
            }

            all.AddRange(MoreImagesInBase64);
            return all;
        }

        /// <summary>True when the plain program slot holds a value (no decoding is done).</summary>
        internal bool HasPlainCode => code != null;

        internal bool HasPlainImage => imageInBase64 != null;

        /// <summary>True exactly for <see cref="QuestionType.ClassicQuestionType"/>.</summary>
        public bool IsClassicQuestion() => QuestionType == QuestionType.ClassicQuestionType;

        /// <summary>True for a puzzle that starts with an assembled program holding a mistake.</summary>
        public bool IsFixQuestion() => IsClassicQuestion() && StartingCode != null;

        /// <summary>True exactly for <see cref="QuestionType.InfoType"/>.</summary>
        public bool IsSample() => QuestionType == QuestionType.InfoType;

        /// <summary>True exactly for <see cref="QuestionType.FreeCodeType"/>.</summary>
        public bool IsFree() => QuestionType == QuestionType.FreeCodeType;

        /// <summary>
        /// Moves the program and the picture into their compressed fields before writing. A
        /// failure in the picture step leaves the program step done.
        /// </summary>
        public void CompressCodeAndBitmap()
        {
            var plainCode = Code ?? throw new InvalidOperationException(
                $"Exercise {UniqueGuid ?? "(no UniqueGuid)"} has no program to compress.");
            CodeCompressed = StringCompressor.CompressString(plainCode);
            code = null;

            var plainImage = ImageInBase64 ?? throw new InvalidOperationException(
                $"Exercise {UniqueGuid ?? "(no UniqueGuid)"} has no picture to compress.");
            ImageInBase64Compressed = StringCompressor.CompressString(plainImage);
            imageInBase64 = null;
        }
    }
}
