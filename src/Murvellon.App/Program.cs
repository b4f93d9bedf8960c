namespace Murvellon.App
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            Console.WriteLine("Murvellon is being built.");
            return 0;
        }
    }
}
