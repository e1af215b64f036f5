Console.WriteLine("Carpet Rails: the window is not built yet; it would open the entrance scene.");
