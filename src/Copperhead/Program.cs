Console.WriteLine("Copperhead");
