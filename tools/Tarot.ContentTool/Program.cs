Console.WriteLine("content report: not written yet");
