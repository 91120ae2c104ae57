EXTERNAL handle_logic(name, param)
Hello.
World.
* Left choice
    You went left.
    * * Deeper
        Deep down.
        -> END
* [Quiet]
    -> quiet
* Right choice   -> ending

=== quiet ===
* Next -> ending

=== ending ===
~ handle_logic("finish", "right")
The end.
-> END
