Console.WriteLine("content build: nothing yet");
