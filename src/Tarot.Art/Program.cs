// Writes one word to the console and ends, drawing nothing.
Console.WriteLine("painter");
