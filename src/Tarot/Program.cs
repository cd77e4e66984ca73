Console.WriteLine("Таро");
