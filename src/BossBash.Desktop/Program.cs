Console.WriteLine("Boss Bash");
